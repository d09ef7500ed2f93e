using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace NozzleRush.Engine;

/// <summary>
/// One log: sends each message to the hook's listeners, the console (standard error, so a headless run's
/// standard output stays machine-readable) and an optional file.
/// </summary>
public sealed class Logger : IDisposable
{
    private StreamWriter? file;
    private int reentry;
    private readonly object lineLock = new();
    private char[] line = new char[256];

    /// <summary>Raised for every message, on the thread that logged it.</summary>
    public event LogCallback? messageReceived;

    /// <summary>
    /// Raised, after <see cref="messageReceived"/>, for errors, exceptions and failed assertions only: a listener that
    /// wants no more listens here, and a message logged from a span (<see cref="Info(ReadOnlySpan{char})"/>) then
    /// never has to be made a string.
    /// </summary>
    public event LogCallback? errorReceived;

    /// <summary>The lowest kind echoed to the console; Log means everything.</summary>
    public bool consoleEnabled { get; set; } = true;

    public LogType consoleLevel { get; set; } = LogType.Log;

    public string? filePath { get; private set; }

    /// <summary>Appends every later message to <paramref name="path"/> (created with its folder).</summary>
    public void OpenFile(string path)
    {
        CloseFile();
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        file = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
        filePath = path;
    }

    public void CloseFile() => DropFile();

    public void Info(string message) => Write(message, "", LogType.Log);

    /// <summary>
    /// An information line put together in a buffer of the caller's (a number formatted each frame, say): the console
    /// and the file get it as it is, and it becomes a string only for <see cref="messageReceived"/> listeners.
    /// </summary>
    public void Info(ReadOnlySpan<char> message) => Write(message, null, "", LogType.Log);

    public void Warning(string message) => Write(message, "", LogType.Warning);

    public void Error(string message) => Write(message, StackTraceText(), LogType.Error);

    public void Exception(Exception ex) => Write($"{ex.GetType().Name}: {ex.Message}", ex.StackTrace ?? "", LogType.Exception);

    public void Assert(bool condition, string message)
    {
        if (!condition)
            Write($"Assertion failed: {message}", StackTraceText(), LogType.Assert);
    }

    public void Write(string message, string stackTrace, LogType type) => Write(message, message, stackTrace, type);

    /// <param name="text">The message as a string when the caller has one; made from <paramref name="message"/> only for a listener that needs it.</param>
    private void Write(ReadOnlySpan<char> message, string? text, string stackTrace, LogType type)
    {
        var toConsole = consoleEnabled && Severity(type) >= Severity(consoleLevel);
        if (toConsole || file is not null)
            WriteLines(message, stackTrace, type, toConsole);
        var errors = type is LogType.Error or LogType.Exception or LogType.Assert ? errorReceived : null;
        if (messageReceived is null && errors is null)
            return;
        // A listener that logs must not recurse without end.
        if (reentry > 2)
            return;
        reentry++;
        try
        {
            text ??= message.ToString();
            messageReceived?.Invoke(text, stackTrace, type);
            errors?.Invoke(text, stackTrace, type);
        }
        catch (Exception ex)
        {
            Console.Error.WriteLine($"[error] log listener failed: {ex.Message}");
        }
        finally
        {
            reentry--;
        }
    }

    /// <summary>
    /// Console and file lines are put together in a buffer kept for the purpose, so that a game logging every
    /// frame allocates nothing for it; each line still goes out in one write.
    /// </summary>
    private void WriteLines(ReadOnlySpan<char> message, string stackTrace, LogType type, bool toConsole)
    {
        Exception? failure = null;
        string? lost = null;
        lock (lineLock)
        {
            var label = Label(type);
            if (toConsole)
            {
                var n = Append(0, "[", label, "] ", message);
                Console.Error.WriteLine(line.AsSpan(0, n));
            }
            if (file is not null && !TryWriteFile(message, stackTrace, type, label, out failure))
                lost = filePath;
        }
        if (failure is not null)
        {
            // A full disk or a vanished file must not take the game down; the console still gets everything.
            DropFile();
            Write($"the log file {lost} cannot be written ({failure.Message}); the log goes to the console only", "", LogType.Warning);
        }
    }

    private bool TryWriteFile(ReadOnlySpan<char> message, string stackTrace, LogType type, string label, out Exception? failure)
    {
        failure = null;
        try
        {
            Span<char> stamp = stackalloc char[32];
            DateTime.Now.TryFormat(stamp, out var written, "yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture);
            var n = Append(0, stamp[..written], " [", label, "] ");
            n = Append(n, message);
            file!.WriteLine(line.AsSpan(0, n));
            if (type is LogType.Error or LogType.Exception or LogType.Assert && stackTrace.Length > 0)
                file.WriteLine(stackTrace);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            failure = ex;
            return false;
        }
    }

    private int Append(int at, ReadOnlySpan<char> a, ReadOnlySpan<char> b = default, ReadOnlySpan<char> c = default, ReadOnlySpan<char> d = default)
    {
        var needed = at + a.Length + b.Length + c.Length + d.Length;
        if (line.Length < needed)
            Array.Resize(ref line, Math.Max(needed, line.Length * 2));
        a.CopyTo(line.AsSpan(at));
        at += a.Length;
        b.CopyTo(line.AsSpan(at));
        at += b.Length;
        c.CopyTo(line.AsSpan(at));
        at += c.Length;
        d.CopyTo(line.AsSpan(at));
        return at + d.Length;
    }

    private void DropFile()
    {
        try
        {
            file?.Dispose();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // What is still buffered cannot be written either.
        }
        file = null;
        filePath = null;
    }

    private static int Severity(LogType type) => type switch
    {
        LogType.Log => 0,
        LogType.Warning => 1,
        _ => 2,
    };

    private static string Label(LogType type) => type switch
    {
        LogType.Log => "info",
        LogType.Warning => "warning",
        LogType.Error => "error",
        LogType.Assert => "assert",
        _ => "exception",
    };

    private static string StackTraceText() => new StackTrace(2, false).ToString();

    public void Dispose() => CloseFile();
}

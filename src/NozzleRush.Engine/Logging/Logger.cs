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

    /// <summary>Raised for every message, on the thread that logged it.</summary>
    public event LogCallback? messageReceived;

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

    public void Warning(string message) => Write(message, "", LogType.Warning);

    public void Error(string message) => Write(message, StackTraceText(), LogType.Error);

    public void Exception(Exception ex) => Write($"{ex.GetType().Name}: {ex.Message}", ex.StackTrace ?? "", LogType.Exception);

    public void Assert(bool condition, string message)
    {
        if (!condition)
            Write($"Assertion failed: {message}", StackTraceText(), LogType.Assert);
    }

    public void Write(string message, string stackTrace, LogType type)
    {
        if (consoleEnabled && Severity(type) >= Severity(consoleLevel))
            Console.Error.WriteLine($"[{Label(type)}] {message}");
        if (file is not null)
            WriteFile(message, stackTrace, type);
        // A listener that logs must not recurse without end.
        if (reentry > 2)
            return;
        reentry++;
        try
        {
            messageReceived?.Invoke(message, stackTrace, type);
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

    private void WriteFile(string message, string stackTrace, LogType type)
    {
        try
        {
            var stamp = DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture);
            file!.WriteLine($"{stamp} [{Label(type)}] {message}");
            if (type is LogType.Error or LogType.Exception or LogType.Assert && stackTrace.Length > 0)
                file.WriteLine(stackTrace);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A full disk or a vanished file must not take the game down; the console still gets everything.
            var lost = filePath;
            DropFile();
            Write($"the log file {lost} cannot be written ({ex.Message}); the log goes to the console only", "", LogType.Warning);
        }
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

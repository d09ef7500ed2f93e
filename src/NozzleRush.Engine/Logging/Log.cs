namespace NozzleRush.Engine;

/// <summary>The game's log: the running game's logger, or a process-wide one outside a game.</summary>
public static class Log
{
    /// <summary>Used when no game is running on this thread (command line, tools).</summary>
    public static Logger Global { get; } = new();

    public static Logger Current => Runtime.Current?.log ?? Global;

    public static void Info(string message) => Current.Info(message);

    /// <summary>An information line from a buffer of the caller's: a string is made only for listeners of every message.</summary>
    public static void Info(ReadOnlySpan<char> message) => Current.Info(message);

    public static void Warning(string message) => Current.Warning(message);

    public static void Error(string message) => Current.Error(message);

    public static void Exception(Exception ex) => Current.Exception(ex);

    public static void Assert(bool condition, string message) => Current.Assert(condition, message);

    /// <summary>The hook of the current log: every message with its stack trace and kind.</summary>
    public static event LogCallback? messageReceived
    {
        add => Current.messageReceived += value;
        remove => Current.messageReceived -= value;
    }

    /// <summary>The hook of the current log for errors, exceptions and failed assertions only.</summary>
    public static event LogCallback? errorReceived
    {
        add => Current.errorReceived += value;
        remove => Current.errorReceived -= value;
    }
}

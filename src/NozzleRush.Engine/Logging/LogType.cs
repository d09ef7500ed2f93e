namespace NozzleRush.Engine;

/// <summary>Kinds of log message; the numbers are part of the message hook's contract.</summary>
public enum LogType
{
    Error = 0,
    Assert = 1,
    Warning = 2,
    Log = 3,
    Exception = 4,
}

/// <summary>A message given to the log's hook.</summary>
public delegate void LogCallback(string message, string stackTrace, LogType type);

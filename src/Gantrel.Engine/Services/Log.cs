namespace Gantrel.Engine.Services;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>The engine's log. Everything the system reports goes here; there is no other log file.</summary>
public static class Log
{
    private static readonly object Gate = new();

    /// <summary>Raised for every entry, on the thread that logged it.</summary>
    public static event Action<LogLevel, string>? MessageLogged;

    /// <summary>Whether entries are also written to the console (on by default).</summary>
    public static bool WriteToConsole { get; set; } = true;

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Exception(Exception exception) => Write(LogLevel.Error, exception.ToString());

    public static void Write(LogLevel level, string message)
    {
        if (WriteToConsole)
        {
            lock (Gate)
            {
                var writer = level == LogLevel.Info ? Console.Out : Console.Error;
                writer.WriteLine($"[{level.ToString().ToLowerInvariant()}] {message}");
            }
        }
        MessageLogged?.Invoke(level, message);
    }
}

namespace Shopfloor.Platform.Core;

public enum LogLevel { Debug, Info, Warning, Error }

/// <summary>
/// The one log. Quiet by default (warnings and errors); the command line's --verbose shows everything.
/// Nothing is logged per frame.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();

    /// <summary>The lowest level written.</summary>
    public static LogLevel MinimumLevel { get; set; } = LogLevel.Warning;

    /// <summary>Where lines go; standard error unless a host or test redirects it.</summary>
    public static Action<LogLevel, string> Sink { get; set; } = WriteToStandardError;

    public static void Debug(string message) => Write(LogLevel.Debug, message);
    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel) return;
        lock (Gate) Sink(level, message);
    }

    public static void WriteToStandardError(LogLevel level, string message) =>
        Console.Error.WriteLine($"[{level.ToString().ToLowerInvariant()}] {message}");
}

using System.Diagnostics;
using System.Globalization;

namespace Velmora.Engine;

public enum LogLevel
{
    Message,
    Warning,
    Error,
    Exception,
}

/// <summary>One line of the log as the notification hands it out.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, string StackTrace);

/// <summary>
/// The engine log. Lines go to the console writer (if any) and to every subscriber of
/// <see cref="Received"/>. Subscribers are per thread: each scene runs on one thread, and tests
/// running side by side never hear each other.
/// </summary>
public static class Log
{
    [ThreadStatic] private static Action<LogEntry>? _received;
    [ThreadStatic] private static bool _quiet;
    [ThreadStatic] private static bool _inHandler;

    /// <summary>Every line, with its level and stack trace.</summary>
    public static event Action<LogEntry>? Received
    {
        add => _received += value;
        remove => _received -= value;
    }

    /// <summary>Where lines are printed; null prints nothing. Process-wide.</summary>
    public static TextWriter? Console { get; set; } = System.Console.Out;

    /// <summary>The least level printed on <see cref="Console"/>; subscribers hear every level. Process-wide.</summary>
    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Message;

    /// <summary>Silences the console on this thread (tests); subscribers still hear every line.</summary>
    public static bool Quiet
    {
        get => _quiet;
        set => _quiet = value;
    }

    public static void Message(string message) => Write(LogLevel.Message, message, null);
    public static void Message(string format, params object?[] args) => Write(LogLevel.Message, Format(format, args), null);
    public static void Warning(string message) => Write(LogLevel.Warning, message, null);
    public static void Warning(string format, params object?[] args) => Write(LogLevel.Warning, Format(format, args), null);
    public static void Error(string message) => Write(LogLevel.Error, message, null);
    public static void Error(string format, params object?[] args) => Write(LogLevel.Error, Format(format, args), null);

    public static void Exception(Exception exception) =>
        Write(LogLevel.Exception, $"{exception.GetType().Name}: {exception.Message}", exception.StackTrace ?? string.Empty);

    private static string Format(string format, object?[] args)
    {
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, args);
        }
        catch (FormatException)
        {
            // A bad format string must not take the caller down with it.
            return format;
        }
    }

    private static void Write(LogLevel level, string message, string? stackTrace)
    {
        if (!_quiet && level >= ConsoleLevel && Console is { } writer)
        {
            var prefix = level switch
            {
                LogLevel.Warning => "warning: ",
                LogLevel.Error => "error: ",
                LogLevel.Exception => "exception: ",
                _ => string.Empty,
            };
            lock (writer)
            {
                writer.WriteLine(prefix + message);
            }
        }

        var handlers = _received;
        if (handlers is null || _inHandler)
        {
            return;
        }

        // The stack trace is only built when someone listens, and only for warnings and errors: it is
        // the expensive part of a line, and informational lines come many per second.
        var entry = new LogEntry(level, message, stackTrace ?? (level == LogLevel.Message ? string.Empty : new StackTrace(2, false).ToString()));
        _inHandler = true;
        try
        {
            handlers(entry);
        }
        finally
        {
            _inHandler = false;
        }
    }
}

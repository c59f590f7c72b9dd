namespace Tessamoor.Engine.Logging;

/// <summary>The engine's log: three levels, an optional context object, any number of sinks.</summary>
public static class Log
{
    private static ILogSink[] _sinks = [];
    private static readonly object Gate = new();

    public static void AddSink(ILogSink sink)
    {
        lock (Gate)
        {
            _sinks = [.. _sinks, sink];
        }
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (Gate)
        {
            _sinks = Array.FindAll(_sinks, s => s != sink);
        }
    }

    public static void Info(object? message, object? context = null) => Write(new LogEntry(LogLevel.Info, message?.ToString() ?? "Null", context));

    public static void Warning(object? message, object? context = null) => Write(new LogEntry(LogLevel.Warning, message?.ToString() ?? "Null", context));

    public static void Error(object? message, object? context = null) => Write(new LogEntry(LogLevel.Error, message?.ToString() ?? "Null", context));

    /// <summary>Logs an exception as an error line whose text is the exception's own, as the engine's exception log does.</summary>
    public static void Exception(Exception exception, object? context = null, string? where = null)
    {
        var text = where is null ? $"{exception.GetType().Name}: {exception.Message}" : $"{exception.GetType().Name}: {exception.Message} (in {where})";
        Write(new LogEntry(LogLevel.Error, text, context, exception));
    }

    private static void Write(in LogEntry entry)
    {
        var sinks = _sinks;
        foreach (var sink in sinks)
        {
            try
            {
                sink.Write(entry);
            }
            catch (IOException)
            {
                // A full disk must not take the game down with it.
            }
        }
    }
}

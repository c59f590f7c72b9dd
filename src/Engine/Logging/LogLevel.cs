namespace Tessamoor.Engine.Logging;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>One log line: the text exactly as written by the caller, and the object it concerns.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, object? Context, Exception? Exception = null)
{
    public override string ToString()
    {
        var level = Level switch
        {
            LogLevel.Warning => "WARN ",
            LogLevel.Error => "ERROR",
            _ => "INFO ",
        };
        var context = Context is null ? string.Empty : $" [{Context}]";
        var exception = Exception is null ? string.Empty : Environment.NewLine + Exception;
        return $"{level} {Message}{context}{exception}";
    }
}

public interface ILogSink
{
    void Write(in LogEntry entry);
}

/*
 * Drops entries below the minimum by enum order (Info, Warning, Error), then splits errors and the
 * rest between standard error and output.
 */
namespace Tessamoor.Engine.Logging;

public sealed class ConsoleSink(LogLevel minimum = LogLevel.Info) : ILogSink
{
    public void Write(in LogEntry entry)
    {
        if (entry.Level < minimum)
        {
            return;
        }

        var writer = entry.Level == LogLevel.Error ? Console.Error : Console.Out;
        writer.WriteLine(entry.ToString());
    }
}

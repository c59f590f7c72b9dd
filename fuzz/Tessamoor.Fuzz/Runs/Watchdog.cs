/*
 * Start records the input and arms a one-shot timer, Stop disarms it, and if the limit passes
 * first, Fire writes the input to the findings folder and exits with code 3.
 */
namespace Tessamoor.Fuzz.Runs;

/// <summary>Ends the process, keeping the input, when one input runs past the limit.</summary>
internal sealed class Watchdog : IDisposable
{
    private readonly TimeSpan _limit;
    private readonly string _findingsFolder;
    private readonly Timer _timer;
    private Running? _current;

    public Watchdog(TimeSpan limit, string findingsFolder)
    {
        _limit = limit;
        _findingsFolder = findingsFolder;
        // Created unarmed: nothing fires before Start sets a due time.
        _timer = new Timer(_ => Fire());
    }

    public void Start(string target, string name, byte[] input)
    {
        // Stored before the timer is armed, so the callback finds this input.
        Volatile.Write(ref _current, new Running(target, name, input));
        _timer.Change(_limit, Timeout.InfiniteTimeSpan);
    }

    public void Stop() => _timer.Change(Timeout.Infinite, Timeout.Infinite);

    public void Dispose() => _timer.Dispose();

    private void Fire()
    {
        if (Volatile.Read(ref _current) is not { } current)
        {
            return;
        }

        Directory.CreateDirectory(_findingsFolder);
        var file = Path.Combine(_findingsFolder, $"{current.Target}-hang.bin");
        File.WriteAllBytes(file, current.Input);
        Console.WriteLine($"FINDING: {current.Target}: {current.Name} ran longer than {_limit.TotalSeconds} s (a hang); input: {file}");
        // Exits from the timer's thread, since the one running the input may never return.
        Environment.Exit(3);
    }

    private sealed record Running(string Target, string Name, byte[] Input);
}

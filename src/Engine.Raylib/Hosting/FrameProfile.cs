using System.Globalization;
using System.Text;

namespace Tessamoor.Engine.Raylib.Hosting;

/// <summary>
/// Per-frame CPU time (update, draw submission) and managed allocation, kept in arrays sized up
/// front so that recording allocates nothing.
/// </summary>
public sealed class FrameProfile(int capacity)
{
    private readonly double[] _updateMs = new double[Math.Max(1, capacity)];
    private readonly double[] _drawMs = new double[Math.Max(1, capacity)];
    private readonly long[] _allocated = new long[Math.Max(1, capacity)];
    private readonly int[] _collections = new int[Math.Max(1, capacity)];
    private readonly long[] _fed = new long[Math.Max(1, capacity)];

    public int Count { get; private set; }

    /// <param name="fedBytes">Allocated by whatever fed the frame's input in place of the player (a bot), not by the game.</param>
    public void Record(double updateMs, double drawMs, long allocatedBytes, long fedBytes = 0)
    {
        if (Count >= _updateMs.Length)
            return;
        _updateMs[Count] = updateMs;
        _drawMs[Count] = drawMs;
        _allocated[Count] = allocatedBytes;
        _fed[Count] = fedBytes;
        _collections[Count] = GC.CollectionCount(0);
        Count++;
    }

    /// <summary>Frames before this are warm-up (first uploads, JIT) and left out of the figures.</summary>
    public int SteadyStart => Math.Min(Count - 1, Math.Max(Math.Min(60, Count / 4), 0));

    public FrameFigures Figures()
    {
        if (Count == 0)
            return default;
        var start = SteadyStart;
        var n = Count - start;
        var allocated = _allocated.AsSpan(start, n);
        long total = 0;
        long max = 0;
        var allocating = new List<(int Frame, long Bytes)>();
        for (var i = 0; i < allocated.Length; i++)
        {
            var bytes = allocated[i];
            total += bytes;
            max = Math.Max(max, bytes);
            if (bytes > 0)
                allocating.Add((start + i, bytes));
        }
        long fed = 0;
        foreach (var bytes in _fed.AsSpan(start, n))
            fed += bytes;
        return new FrameFigures(
            n,
            Mean(_updateMs.AsSpan(start, n)),
            Percentile99(_updateMs.AsSpan(start, n)),
            Mean(_drawMs.AsSpan(start, n)),
            Percentile99(_drawMs.AsSpan(start, n)),
            total / (double)n,
            max)
        {
            AllocatingFrames = allocating,
            Collections = _collections[Count - 1] - _collections[start],
            FedMeanBytes = fed / (double)n,
        };
    }

    private static double Mean(ReadOnlySpan<double> values)
    {
        var sum = 0d;
        foreach (var v in values)
            sum += v;
        return sum / values.Length;
    }

    private static double Percentile99(ReadOnlySpan<double> values)
    {
        var sorted = values.ToArray();
        Array.Sort(sorted);
        var rank = (int)Math.Ceiling(0.99 * sorted.Length) - 1;
        return sorted[Math.Clamp(rank, 0, sorted.Length - 1)];
    }
}

public readonly record struct FrameFigures(
    int SteadyFrames,
    double UpdateMeanMs,
    double UpdateP99Ms,
    double DrawMeanMs,
    double DrawP99Ms,
    double AllocatedMeanBytes,
    long AllocatedMaxBytes)
{
    /// <summary>The steady frames that allocated, by frame index (counting from the first recorded frame).</summary>
    public IReadOnlyList<(int Frame, long Bytes)> AllocatingFrames { get; init; } = [];

    /// <summary>Garbage collections during the steady frames.</summary>
    public int Collections { get; init; }

    /// <summary>Mean bytes a steady frame's input feeder (a bot) allocated, left out of the game's figures.</summary>
    public double FedMeanBytes { get; init; }

    public override string ToString()
    {
        var text = new StringBuilder();
        var c = CultureInfo.InvariantCulture;
        text.Append(c, $"profile: {SteadyFrames} steady frames\n");
        text.Append(c, $"  update  mean {UpdateMeanMs:F3} ms  p99 {UpdateP99Ms:F3} ms\n");
        text.Append(c, $"  draw    mean {DrawMeanMs:F3} ms  p99 {DrawP99Ms:F3} ms\n");
        text.Append(c, $"  alloc   mean {AllocatedMeanBytes:F1} B/frame  max {AllocatedMaxBytes} B/frame  gc {Collections}");
        if (FedMeanBytes > 0)
            text.Append(c, $"\n  input feeder (bot) mean {FedMeanBytes:F1} B/frame, left out of the figures above");
        if (AllocatingFrames.Count > 0)
        {
            text.Append(c, $"\n  allocating frames ({AllocatingFrames.Count}):");
            foreach (var (frame, bytes) in AllocatingFrames.Take(8))
                text.Append(c, $" #{frame} {bytes} B");
        }
        return text.ToString();
    }
}

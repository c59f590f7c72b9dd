using Tessamoor.Game.Save;

namespace Tessamoor.Game.Stats;

/// <summary>
/// One restoring stat: a point per interval up to the cap, for the time the game was closed and, tick by tick, while
/// it runs. The saved start of the running period is the largest date-time while no period runs.
/// </summary>
internal sealed class TimeRestore(SaveObject<int> target, SaveObject<int> cap, SaveObject<DateTime> start, int intervalSeconds)
{
    private readonly TimeSpan _interval = TimeSpan.FromSeconds(intervalSeconds);

    private bool IsRunning => start.Value != DateTime.MaxValue;

    /// <summary>Adds every whole period since the saved start at once; the part of a period already run is kept.</summary>
    public void CatchUp(DateTime now)
    {
        var elapsed = now - start.Value;
        if (elapsed > TimeSpan.Zero)
        {
            var count = (long)elapsed.TotalSeconds / intervalSeconds;
            var value = Clamp(target.Value + count, cap.Value);
            target.SetValue(value, true);
            start.SetValue(value < cap.Value ? now - (elapsed - TimeSpan.FromTicks(_interval.Ticks * count)) : DateTime.MaxValue, true);
        }
        else if (target.Value < cap.Value)
        {
            // No period runs, or its start lies in the future.
            start.SetValue(now, true);
        }
    }

    /// <summary>A value below the cap while no period runs starts one now, e.g. stamina spent at the cap.</summary>
    public void OnTargetChanged(int value, DateTime now)
    {
        if (!IsRunning && value < cap.Value)
        {
            start.SetValue(now, true);
        }
    }

    /// <summary>At most one point per tick; the next period starts where the finished one ended.</summary>
    public void Tick(DateTime now)
    {
        if (!IsRunning)
        {
            return;
        }

        var elapsed = now - start.Value;
        if (elapsed < _interval)
        {
            return;
        }

        target.SetValue(Clamp(target.Value + 1L, cap.Value), true);
        start.SetValue(target.Value < cap.Value ? now - (elapsed - _interval) : DateTime.MaxValue, true);
    }

    private static int Clamp(long value, int cap) => (int)Math.Min(Math.Max(value, 0L), cap);
}

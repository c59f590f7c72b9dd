namespace Tessamoor.Game.Assets;

/// <summary>Back-off between attempts of a failing load: 1, 2, 4 ... seconds of unscaled game time, at most 30.</summary>
internal struct LoadRetry
{
    public const double FirstDelay = 1;
    public const double MaxDelay = 30;

    private double _dueAt;
    private int _failures;

    public readonly int Failures => _failures;

    public readonly bool IsDue(double now) => _failures == 0 || now >= _dueAt;

    /// <summary>Counts a failure and returns the delay before the next attempt.</summary>
    public double Fail(double now)
    {
        var delay = Math.Min(MaxDelay, FirstDelay * Math.Pow(2, Math.Min(_failures, 16)));
        _failures++;
        _dueAt = now + delay;
        return delay;
    }
}

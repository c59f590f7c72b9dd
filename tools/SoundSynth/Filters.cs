namespace Tessamoor.SoundSynth;

/// <summary>A state-variable filter whose cutoff may move every sample (for sweeps).</summary>
internal sealed class StateVariableFilter(double resonance)
{
    private double _low;
    private double _band;

    /// <summary>Returns (low, band, high) for one input sample at the given cutoff.</summary>
    public (double Low, double Band, double High) Process(double input, double cutoffHz)
    {
        var f = 2 * Math.Sin(Math.PI * Math.Min(cutoffHz, Track.SampleRate / 6.0) / Track.SampleRate);
        var damping = 1 / Math.Max(resonance, 0.5);
        _low += f * _band;
        var high = input - _low - damping * _band;
        _band += f * high;
        return (_low, _band, high);
    }
}

/// <summary>A gentle one-pole low-pass, to take the edge off bright sources.</summary>
internal sealed class OnePoleLowpass(double cutoffHz)
{
    private readonly double _a = Math.Exp(-2 * Math.PI * cutoffHz / Track.SampleRate);
    private double _y;

    public double Process(double x) => _y = x * (1 - _a) + _y * _a;
}

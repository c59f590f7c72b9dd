/*
 * Filters a signal one sample at a time with coefficients fixed at construction. The last two
 * inputs and outputs are kept between calls, so each signal needs its own instance and its samples
 * must arrive in order.
 */
namespace Tessamoor.SoundSynth.Speech;

/// <summary>A two-pole band-pass with unit gain at its centre: one formant of the vocal tract.</summary>
internal sealed class Resonator
{
    private readonly double _b0;
    private readonly double _a1;
    private readonly double _a2;
    private double _x1;
    private double _x2;
    private double _y1;
    private double _y2;

    public Resonator(double centreHz, double bandwidthHz, int sampleRate)
    {
        // Keeps the centre below half the sample rate: at 44100 Hz it stops at 19845 Hz.
        var centre = Math.Min(centreHz, sampleRate * 0.45);
        var w = 2 * Math.PI * centre / sampleRate;
        var q = Math.Max(0.5, centre / bandwidthHz);
        var alpha = Math.Sin(w) / (2 * q);
        var a0 = 1 + alpha;
        _b0 = alpha / a0;
        _a1 = -2 * Math.Cos(w) / a0;
        _a2 = (1 - alpha) / a0;
    }

    public double Process(double x)
    {
        // The middle input coefficient is zero and the last is -_b0, hence the plain difference.
        var y = _b0 * (x - _x2) - _a1 * _y1 - _a2 * _y2;
        _x2 = _x1;
        _x1 = x;
        _y2 = _y1;
        _y1 = y;
        return y;
    }
}

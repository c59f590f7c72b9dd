namespace Tessamoor.SoundSynth;

/// <summary>Amplitude shapes over time in seconds.</summary>
internal static class Envelope
{
    /// <summary>Linear rise over <paramref name="attack"/>, then exponential fall with time constant <paramref name="tau"/>.</summary>
    public static double Percussive(double t, double attack, double tau)
    {
        if (t < 0)
        {
            return 0;
        }

        return t < attack ? t / attack : Math.Exp(-(t - attack) / tau);
    }

    /// <summary>Smooth rise and fall for sustained tones: raised-cosine edges around a flat middle.</summary>
    public static double Swell(double t, double length, double attack, double release)
    {
        if (t < 0 || t > length)
        {
            return 0;
        }

        if (t < attack)
        {
            return 0.5 - 0.5 * Math.Cos(Math.PI * t / attack);
        }

        var untilEnd = length - t;
        return untilEnd < release ? 0.5 - 0.5 * Math.Cos(Math.PI * untilEnd / release) : 1;
    }
}

using Tessamoor.Engine.Audio;

namespace Tessamoor.SoundSynth.Tests;

/// <summary>A shipped Ogg sound against the samples the tool makes now: the encoding is lossy, so close, not equal.</summary>
internal static class ShippedSound
{
    /// <summary>The share of the made sound's energy the shipped one differs by; a changed sound is far above it.</summary>
    public const double Tolerance = 0.05;

    public static short[] Decode(string path) => OggVorbisReader.LoadDecoded(path).Samples.ToArray();

    /// <summary>Null when the two are the same sound; otherwise how they differ.</summary>
    public static string? Difference(short[] shipped, ReadOnlySpan<short> made)
    {
        if (shipped.Length != made.Length)
            return $"{shipped.Length} samples against {made.Length}";
        double error = 0, energy = 0;
        for (var i = 0; i < made.Length; i++)
        {
            double d = shipped[i] - made[i];
            error += d * d;
            energy += (double)made[i] * made[i];
        }

        var share = energy == 0 ? (error == 0 ? 0 : 1) : error / energy;
        return share <= Tolerance ? null : $"they differ by {share:P1} of the sound's energy";
    }
}

/// <summary>A test that runs the sound tool, which writes through oggenc; skipped, saying why, without it.</summary>
public sealed class EncoderFactAttribute : FactAttribute
{
    public EncoderFactAttribute()
    {
        if (OggEncoder.Missing is { } missing)
            Skip = missing;
    }
}

/// <summary>Cases that run the sound tool, which writes through oggenc; skipped, saying why, without it.</summary>
public sealed class EncoderTheoryAttribute : TheoryAttribute
{
    public EncoderTheoryAttribute()
    {
        if (OggEncoder.Missing is { } missing)
            Skip = missing;
    }
}

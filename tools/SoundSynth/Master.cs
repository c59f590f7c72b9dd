/*
 * Fades the edges if asked, then scales the samples so the loudest reaches the given peak; the
 * fades overwrite the array taken from the track.
 */
namespace Tessamoor.SoundSynth;

/// <summary>Turns a mix into 16-bit samples: peak level set, edges faded so nothing clicks.</summary>
internal static class Master
{
    public static short[] Finish(Track track, double peak, bool fadeEdges)
    {
        var samples = track.Samples;
        if (fadeEdges)
        {
            // The quarter-length cap keeps the two fades from overlapping in very short tracks.
            var fadeIn = Math.Min(samples.Length / 4, Track.ToSamples(0.002));
            var fadeOut = Math.Min(samples.Length / 4, Track.ToSamples(0.015));
            for (var i = 0; i < fadeIn; i++)
            {
                samples[i] *= i / (float)fadeIn;
            }

            for (var i = 0; i < fadeOut; i++)
            {
                samples[^(i + 1)] *= i / (float)fadeOut;
            }
        }

        // Measured after the fades, so the peak holds for what is written.
        var max = 0f;
        foreach (var s in samples)
        {
            max = Math.Max(max, Math.Abs(s));
        }

        // Silence gets gain 0 instead of a division by zero.
        var gain = max > 0 ? peak / max : 0;
        var output = new short[samples.Length];
        for (var i = 0; i < samples.Length; i++)
        {
            output[i] = (short)Math.Clamp(Math.Round(samples[i] * gain * short.MaxValue), short.MinValue, short.MaxValue);
        }

        return output;
    }
}

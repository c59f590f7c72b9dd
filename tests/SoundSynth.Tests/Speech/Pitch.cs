/*
 * Estimates the pitch of a voice clip so that tests can compare speakers. Frames slides a window
 * over the samples, drops the quiet and the unpitched ones and returns one frequency in Hz for
 * each window it could judge; Median reduces that list to a single figure.
 */
namespace Tessamoor.SoundSynth.Tests.Speech;

/// <summary>
/// A plain autocorrelation pitch tracker: the pitch of each loud, periodic 40 ms frame, taking the shortest period
/// that nearly matches the best one so an octave below is never chosen by mistake.
/// </summary>
internal static class Pitch
{
    public static List<double> Frames(float[] samples, int sampleRate)
    {
        // The lags limit the search to about 60 to 700 Hz. At 16,000 samples a second the frame is
        // 640 samples and the lags run from 22 to 266.
        var frame = sampleRate * 40 / 1000;
        var minLag = sampleRate / 700;
        var maxLag = sampleRate / 60;
        var loudest = samples.Length == 0 ? 0 : samples.Max(Math.Abs);
        var pitches = new List<double>();
        // Each frame is also compared with samples up to maxLag beyond its end, so the loop stops
        // that much early; a clip too short for this gives an empty list.
        for (var start = 0; start + frame + maxLag < samples.Length; start += frame / 2)
        {
            var energy = 0d;
            for (var i = 0; i < frame; i++)
            {
                energy += samples[start + i] * (double)samples[start + i];
            }

            if (Math.Sqrt(energy / frame) < 0.15 * loudest)
            {
                continue;
            }

            var correlations = new double[maxLag + 1];
            for (var lag = minLag; lag <= maxLag; lag++)
            {
                double sum = 0, a = 0, b = 0;
                for (var i = 0; i < frame; i++)
                {
                    var x = samples[start + i];
                    var y = samples[start + i + lag];
                    sum += x * y;
                    a += x * x;
                    b += y * y;
                }

                // Dividing by both energies makes the score independent of loudness, and the tiny
                // term avoids a division by zero in silence.
                correlations[lag] = sum / Math.Sqrt(a * b + 1e-12);
            }

            var best = correlations.Max();
            if (best < 0.6)
            {
                continue;
            }

            // The first and last lags are left out because a peak is judged against both
            // neighbours.
            for (var lag = minLag + 1; lag < maxLag; lag++)
            {
                if (correlations[lag] >= 0.9 * best && correlations[lag] >= correlations[lag - 1] && correlations[lag] >= correlations[lag + 1])
                {
                    pitches.Add(sampleRate / (double)lag);
                    break;
                }
            }
        }

        return pitches;
    }

    public static double Median(List<double> values)
    {
        Assert.NotEmpty(values);
        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
    }
}

namespace Tessamoor.SoundSynth;

/// <summary>The instruments: each renders one note into a fresh buffer.</summary>
internal static class Voices
{
    /// <summary>A plucked string (Karplus-Strong): seeded noise in a tuned delay line that loses its highs each pass.</summary>
    public static float[] Pluck(double frequency, double seconds, Rng rng, double brightness = 0.5, double sustain = 0.996)
    {
        var output = new float[Track.ToSamples(seconds)];
        var period = Math.Max(2, (int)Math.Round(Track.SampleRate / frequency));
        var line = new double[period];
        var soften = new OnePoleLowpass(1500 + 6000 * brightness);
        for (var i = 0; i < period; i++)
        {
            line[i] = soften.Process(rng.NextSigned());
        }

        // The averaging loop keeps any offset forever; start from none.
        var mean = line.Average();
        for (var i = 0; i < period; i++)
        {
            line[i] -= mean;
        }

        var index = 0;
        for (var n = 0; n < output.Length; n++)
        {
            var next = (index + 1) % period;
            var value = line[index];
            line[index] = sustain * 0.5 * (value + line[next]);
            index = next;
            var fadeOut = Envelope.Swell(n / (double)Track.SampleRate, seconds, 0.002, 0.05);
            output[n] = (float)(value * fadeOut);
        }

        return output;
    }

    /// <summary>A bell or chime: inharmonic partials, the higher ones dying sooner.</summary>
    public static float[] Bell(double frequency, double seconds, double decay = 0.5)
    {
        (double Ratio, double Gain)[] partials = [(1, 1), (2.0, 0.45), (2.76, 0.3), (4.07, 0.18), (5.43, 0.08)];
        var output = new float[Track.ToSamples(seconds)];
        for (var n = 0; n < output.Length; n++)
        {
            var t = n / (double)Track.SampleRate;
            var sum = 0d;
            foreach (var (ratio, gain) in partials)
            {
                var f = frequency * ratio;
                if (f < Track.SampleRate / 2.5)
                {
                    sum += gain * Math.Sin(2 * Math.PI * f * t) * Envelope.Percussive(t, 0.002, decay / ratio);
                }
            }

            output[n] = (float)(sum * Envelope.Swell(t, seconds, 0.001, 0.03));
        }

        return output;
    }

    /// <summary>A soft sine with a pitch glide, for blips and clicks.</summary>
    public static float[] Blip(double fromHz, double toHz, double seconds, double tau)
    {
        var output = new float[Track.ToSamples(seconds)];
        var phase = 0d;
        for (var n = 0; n < output.Length; n++)
        {
            var t = n / (double)Track.SampleRate;
            var f = fromHz + (toHz - fromHz) * Math.Min(1, t / seconds);
            phase += 2 * Math.PI * f / Track.SampleRate;
            var wave = Math.Sin(phase) + 0.15 * Math.Sin(2 * phase);
            output[n] = (float)(wave * Envelope.Percussive(t, 0.003, tau) * Envelope.Swell(t, seconds, 0.001, 0.01));
        }

        return output;
    }

    /// <summary>A warm pad chord: detuned sine pairs with a little second harmonic, swelling in and out.</summary>
    public static float[] Pad(IReadOnlyList<int> chord, double seconds, double attack, double release)
    {
        var output = new float[Track.ToSamples(seconds)];
        var lowpass = new OnePoleLowpass(1800);
        for (var n = 0; n < output.Length; n++)
        {
            var t = n / (double)Track.SampleRate;
            var sum = 0d;
            foreach (var midi in chord)
            {
                var f = Notes.Frequency(midi);
                foreach (var detune in (ReadOnlySpan<double>)[0.997, 1.003])
                {
                    var phase = 2 * Math.PI * f * detune * t;
                    sum += Math.Sin(phase) + 0.25 * Math.Sin(2 * phase);
                }
            }

            var tremolo = 1 + 0.08 * Math.Sin(2 * Math.PI * 0.25 * t);
            output[n] = (float)(lowpass.Process(sum / chord.Count) * tremolo * Envelope.Swell(t, seconds, attack, release));
        }

        return output;
    }

    /// <summary>Air: noise through a band-pass whose centre glides from one frequency to another.</summary>
    public static float[] Whoosh(double seconds, double fromHz, double toHz, Rng rng, double resonance = 1.5)
    {
        var output = new float[Track.ToSamples(seconds)];
        var filter = new StateVariableFilter(resonance);
        for (var n = 0; n < output.Length; n++)
        {
            var t = n / (double)Track.SampleRate;
            var progress = t / seconds;
            var cutoff = fromHz * Math.Pow(toHz / fromHz, progress);
            var band = filter.Process(rng.NextSigned(), cutoff).Band;
            // Swells to a peak a little past the middle and falls away, as air rushing past does.
            var shape = Math.Pow(Math.Sin(Math.PI * Math.Pow(progress, 0.8)), 2);
            output[n] = (float)(band * shape);
        }

        return output;
    }

    /// <summary>A dull, rounded buzz: a few odd harmonics of a low tone through a low-pass.</summary>
    public static float[] Buzz(double frequency, double seconds)
    {
        var output = new float[Track.ToSamples(seconds)];
        var lowpass = new OnePoleLowpass(900);
        for (var n = 0; n < output.Length; n++)
        {
            var t = n / (double)Track.SampleRate;
            var f = frequency * (1 - 0.06 * t / seconds);
            var phase = 2 * Math.PI * f * t;
            var wave = Math.Sin(phase) + Math.Sin(3 * phase) / 3 + Math.Sin(5 * phase) / 5 + Math.Sin(7 * phase) / 7;
            output[n] = (float)(lowpass.Process(wave) * Envelope.Swell(t, seconds, 0.008, 0.06));
        }

        return output;
    }
}

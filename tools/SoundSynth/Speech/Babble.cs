namespace Tessamoor.SoundSynth.Speech;

/// <summary>
/// A dialogue line's voice without an actor: short pitched syllables with tones, shaped by the speaker's formants and
/// roughened by jitter, breath and (for the gruff) a growl an octave down. Seeded by the line's id, so a line always
/// sounds the same and two lines of one speaker share the voice but not the syllables.
/// </summary>
public static class Babble
{
    /// <summary>Speech babble needs no highs above 5 kHz; a low rate keeps the files small.</summary>
    public const int SampleRate = 11_025;

    private const double Peak = 0.55;
    private const double AttackSeconds = 0.012;
    private const double ReleaseSeconds = 0.035;
    private const double TailSeconds = 0.03;

    // F1, F2, F3 of a, o, e, i, u and a neutral vowel for an adult man; a speaker's formant scale moves them.
    private static readonly (double F1, double F2, double F3)[] Vowels =
    [
        (730, 1090, 2440), (570, 840, 2410), (530, 1840, 2480), (300, 2200, 2950), (320, 870, 2240), (480, 1300, 2400),
    ];

    /// <summary>The voice of one line, exactly <see cref="LinePlan.Seconds"/> long (rounded to a sample).</summary>
    public static float[] Render(SpeakerVoice voice, string lineId, LinePlan plan)
    {
        ArgumentNullException.ThrowIfNull(voice);
        ArgumentNullException.ThrowIfNull(lineId);
        ArgumentNullException.ThrowIfNull(plan);
        var output = new float[(int)Math.Round(plan.Seconds * SampleRate)];
        var rng = new Rng(LineSeed.Of(voice.Name + "/" + lineId));
        var offset = 0d;
        foreach (var phrase in plan.Phrases)
        {
            var span = phrase.End - phrase.Start;
            var count = Math.Max(1, (int)Math.Round(span * voice.SyllablesPerSecond));
            var spacing = span / count;
            var lift = phrase.EndsWith is '！' or '!' ? 1.5 : 0;
            for (var i = 0; i < count; i++)
            {
                var progress = count == 1 ? 0.5 : i / (double)(count - 1);
                var at = Math.Max(0, phrase.Start + (i + 0.15 * (rng.NextDouble() - 0.5)) * spacing);
                var length = Math.Min(voice.SyllableSeconds * (0.8 + 0.45 * rng.NextDouble()), spacing * 0.8);
                length = Math.Min(length, plan.Seconds - TailSeconds - at);
                if (length < 0.03)
                {
                    continue;
                }

                // Intonation walks around the voice's centre and sinks over the phrase; a question turns up at its end.
                offset = Math.Clamp(0.6 * offset + (rng.NextDouble() - 0.5) * voice.RangeSemitones, -voice.RangeSemitones / 2, voice.RangeSemitones / 2);
                var rise = phrase.EndsWith is '？' or '?' && i == count - 1 ? 4 : 0;
                var semitones = offset + lift + rise - 1.5 * progress;
                Syllable(output, voice, rng, at, length, semitones);
            }
        }

        Normalize(output);
        return output;
    }

    /// <summary>16-bit samples of a rendered line.</summary>
    public static short[] ToPcm(float[] samples)
    {
        ArgumentNullException.ThrowIfNull(samples);
        var pcm = new short[samples.Length];
        for (var i = 0; i < samples.Length; i++)
        {
            pcm[i] = (short)Math.Clamp(Math.Round(samples[i] * short.MaxValue), short.MinValue, short.MaxValue);
        }

        return pcm;
    }

    private static void Syllable(float[] output, SpeakerVoice voice, Rng rng, double at, double length, double semitones)
    {
        var (f1, f2, f3) = Vowels[rng.Next(Vowels.Length)];
        var scale = voice.FormantScale * (0.96 + 0.08 * rng.NextDouble());
        var formants = new[]
        {
            (Filter: new Resonator(f1 * scale, 90 * scale, SampleRate), Gain: 1.0),
            (Filter: new Resonator(f2 * scale, 120 * scale, SampleRate), Gain: 0.55),
            (Filter: new Resonator(f3 * scale, 180 * scale, SampleRate), Gain: 0.25),
        };
        var tone = rng.Next(4);
        var toneDepth = voice.RangeSemitones / 5;
        var consonant = rng.NextDouble() < 0.6 ? 0.012 + 0.02 * rng.NextDouble() : 0;
        var hiss = new Resonator((2600 + 1800 * rng.NextDouble()) * voice.FormantScale, 900, SampleRate);
        var weights = Weights(2.1 - voice.Brightness);

        // The consonant comes out of the syllable's time, so quick talkers still leave gaps between syllables.
        consonant = Math.Min(consonant, 0.3 * length);
        length -= consonant;
        var start = (int)Math.Round(at * SampleRate);
        var voicedStart = start + (int)Math.Round(consonant * SampleRate);
        var end = voicedStart + (int)Math.Round(length * SampleRate);
        var last = Math.Min(output.Length, end + (int)Math.Round(TailSeconds * SampleRate));
        if (last <= start)
        {
            return;
        }

        var buffer = new double[last - start];
        var phase = 0d;
        var wobble = 0d;
        for (var n = start; n < last; n++)
        {
            var noise = rng.NextSigned();
            var sample = 0d;
            // The consonant: a hiss that swells into the vowel and dies away under it, so the two make one syllable.
            var hissLevel = n < voicedStart
                ? Math.Sin(0.5 * Math.PI * (n - start) / Math.Max(1, voicedStart - start))
                : consonant > 0 ? Math.Exp(-(n - voicedStart) / (0.008 * SampleRate)) : 0;
            if (hissLevel > 1e-3)
            {
                sample += hiss.Process(noise) * 0.45 * hissLevel;
            }

            if (n >= voicedStart)
            {
                var t = (n - voicedStart) / (double)SampleRate;
                var x = Math.Min(1, t / length);
                wobble = 0.995 * wobble + 0.005 * noise;
                var pitch = semitones + toneDepth * Contour(tone, x) + voice.TrembleSemitones * Math.Sin(2 * Math.PI * 5.5 * t) + 600 * voice.Jitter * wobble;
                var f0 = voice.PitchHz * Math.Pow(2, pitch / 12);
                phase += 2 * Math.PI * f0 / SampleRate;
                var source = Harmonics(phase, f0, weights);
                if (voice.Gruff > 0)
                {
                    source *= 1 - voice.Gruff * 0.5 * (1 + Math.Sin(phase / 2));
                }

                var excitation = (source + voice.Breath * 3 * noise) * Envelope(t, length);
                foreach (var (filter, gain) in formants)
                {
                    sample += gain * filter.Process(excitation);
                }
            }

            buffer[n - start] = sample;
        }

        // Syllables are levelled: a high voice's harmonics can miss a narrow formant and all but vanish.
        var energy = 0d;
        foreach (var v in buffer)
        {
            energy += v * v;
        }

        var level = energy > 0 ? (0.8 + 0.3 * rng.NextDouble()) / Math.Sqrt(energy / buffer.Length) : 0;
        for (var i = 0; i < buffer.Length; i++)
        {
            output[start + i] += (float)(buffer[i] * level);
        }
    }

    // Four tone shapes in semitones over the syllable: level, rising, dipping, falling.
    private static double Contour(int tone, double x) => tone switch
    {
        0 => 1,
        1 => -1.5 + 3 * x,
        2 => -1 - 2 * Math.Sin(Math.PI * Math.Min(1, x * 1.2)),
        _ => 2 - 4 * x,
    };

    // A glottal buzz: harmonics falling off by the speaker's slope, summed by the sine recurrence, none above Nyquist.
    private static double Harmonics(double phase, double f0, double[] weights)
    {
        var count = Math.Clamp((int)(SampleRate * 0.45 / f0), 1, weights.Length - 1);
        var twoCos = 2 * Math.Cos(phase);
        var previous = 0d;
        var current = Math.Sin(phase);
        var sum = 0d;
        for (var k = 1; k <= count; k++)
        {
            sum += current * weights[k];
            var next = twoCos * current - previous;
            previous = current;
            current = next;
        }

        return sum;
    }

    // Enough harmonics for the lowest growl the tool makes.
    private static double[] Weights(double slope)
    {
        var weights = new double[(int)(SampleRate * 0.45 / 40) + 1];
        for (var k = 1; k < weights.Length; k++)
        {
            weights[k] = Math.Pow(k, -slope);
        }

        return weights;
    }

    private static double Envelope(double t, double length)
    {
        if (t < AttackSeconds)
        {
            return 0.5 - 0.5 * Math.Cos(Math.PI * t / AttackSeconds);
        }

        var untilEnd = length - t;
        if (untilEnd <= 0)
        {
            return 0;
        }

        return untilEnd < ReleaseSeconds ? 0.5 - 0.5 * Math.Cos(Math.PI * untilEnd / ReleaseSeconds) : 1;
    }

    private static void Normalize(float[] samples)
    {
        var max = 0f;
        foreach (var s in samples)
        {
            max = Math.Max(max, Math.Abs(s));
        }

        if (max <= 0)
        {
            return;
        }

        var gain = (float)(Peak / max);
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] *= gain;
        }
    }
}

namespace Tessamoor.SoundSynth;

/// <summary>
/// The two looping beds: pads and a plucked bass under a plucked pentatonic melody. Everything is mixed into a wrapping
/// buffer, so the tails of the last bar sound over the first and the loop has no seam.
/// </summary>
internal static class MusicBeds
{
    private sealed record Chord(int Bass, int[] Pad);

    /// <summary>Menus and the opening: C major pentatonic, 80 beats a minute, eight bars.</summary>
    public static Track Menu()
    {
        Chord[] bars =
        [
            new(48, [60, 64, 67]), new(45, [57, 60, 64]), new(50, [62, 67, 69]), new(43, [55, 62, 64]),
            new(48, [60, 64, 67]), new(45, [57, 60, 64]), new(50, [62, 67, 69]), new(43, [55, 62, 67]),
        ];
        return Render(bars, beatsPerMinute: 80, melodyRoot: Notes.C4 + 12, seed: 0x3E4B, restChance: 0.35, ticks: false);
    }

    /// <summary>Inside a level: the same notes around A, a little quicker and sparser, with a soft pulse.</summary>
    public static Track Level()
    {
        Chord[] bars =
        [
            new(45, [57, 60, 64]), new(48, [60, 64, 67]), new(50, [62, 67, 69]), new(45, [57, 60, 64]), new(43, [55, 62, 64]),
            new(48, [60, 64, 67]), new(50, [62, 67, 69]), new(40, [52, 57, 62]), new(45, [57, 60, 64]), new(43, [55, 62, 64]),
        ];
        return Render(bars, beatsPerMinute: 96, melodyRoot: Notes.C4 + 9, seed: 0x1E7E, restChance: 0.5, ticks: true);
    }

    private static Track Render(Chord[] bars, double beatsPerMinute, int melodyRoot, ulong seed, double restChance, bool ticks)
    {
        var beat = 60 / beatsPerMinute;
        var bar = beat * 4;
        var track = new Track(bar * bars.Length, looping: true);
        var rng = new Rng(seed);

        for (var i = 0; i < bars.Length; i++)
        {
            var at = i * bar;
            var chord = bars[i];
            // Pads overlap their neighbours so the harmony changes by cross-fade.
            track.Mix(Voices.Pad(chord.Pad, bar + 1.2, 0.9, 1.4), at - 0.3, 0.32);
            track.Mix(Voices.Pluck(Notes.Frequency(chord.Bass), bar * 0.6, rng, 0.15, 0.998), at, 0.5);
            track.Mix(Voices.Pluck(Notes.Frequency(chord.Bass + 7), bar * 0.4, rng, 0.15, 0.998), at + beat * 2, 0.32);
        }

        // The second half answers the first: the same motif, lightly varied, so the loop has a shape.
        var phrase = Melody(bars, melodyRoot, rng, restChance, bars.Length / 2);
        for (var half = 0; half < 2; half++)
        {
            foreach (var (step, degree) in phrase)
            {
                var varied = half == 1 && step % 8 == 6 ? degree + 1 : degree;
                var at = (half * (bars.Length / 2) * 8 + step) * beat / 2;
                var midi = Notes.Pentatonic(melodyRoot, varied);
                var gain = step % 2 == 0 ? 0.42 : 0.3;
                track.Mix(Voices.Pluck(Notes.Frequency(midi), 1.6, rng, 0.55), at, gain);
                if (step % 8 == 0 && rng.NextDouble() < 0.5)
                {
                    track.Mix(Voices.Bell(Notes.Frequency(midi + 12), 1.5, 0.6), at, 0.06);
                }
            }
        }

        if (ticks)
        {
            for (var step = 0; step < bars.Length * 8; step++)
            {
                if (step % 2 == 1)
                {
                    track.Mix(Voices.Whoosh(0.05, 6000, 9000, rng, 2), step * beat / 2, 0.05);
                }
            }
        }

        return track;
    }

    /// <summary>A seeded walk over the scale in eighth notes, landing on chord tones on strong beats.</summary>
    private static List<(int Step, int Degree)> Melody(Chord[] bars, int root, Rng rng, double restChance, int barCount)
    {
        var notes = new List<(int, int)>();
        var degree = 2;
        for (var step = 0; step < barCount * 8; step++)
        {
            var strong = step % 4 == 0;
            if (!strong && rng.NextDouble() < restChance)
            {
                continue;
            }

            degree = Math.Clamp(degree + rng.Next(5) - 2, -2, 7);
            if (strong)
            {
                degree = NearestChordTone(bars[step / 8].Pad, root, degree);
            }

            notes.Add((step, degree));
        }

        return notes;
    }

    private static int NearestChordTone(int[] pad, int root, int degree)
    {
        for (var distance = 0; distance < 5; distance++)
        {
            foreach (var candidate in (ReadOnlySpan<int>)[degree - distance, degree + distance])
            {
                var pitchClass = ((Notes.Pentatonic(root, candidate) % 12) + 12) % 12;
                if (Array.Exists(pad, p => p % 12 == pitchClass))
                {
                    return candidate;
                }
            }
        }

        return degree;
    }
}

namespace Tessamoor.SoundSynth;

/// <summary>
/// The looping beds: pads and a plucked bass under a plucked pentatonic melody. Everything is mixed into a wrapping
/// buffer, so the tails of the last bar sound over the first and the loop has no seam.
/// </summary>
internal static class MusicBeds
{
    private sealed record Chord(int Bass, int[] Pad);

    /// <summary>How a bed is played: tempo, where the tune sits, how busy it is, and what rings over it.</summary>
    private sealed record Style(double BeatsPerMinute, int MelodyRoot, ulong Seed, double RestChance, bool Ticks, double BellGain = 0.06, double PadGain = 0.32, double PluckBrightness = 0.55);

    /// <summary>Menus and the opening: C major pentatonic, 80 beats a minute, eight bars.</summary>
    public static Track Menu()
    {
        Chord[] bars =
        [
            new(48, [60, 64, 67]), new(45, [57, 60, 64]), new(50, [62, 67, 69]), new(43, [55, 62, 64]),
            new(48, [60, 64, 67]), new(45, [57, 60, 64]), new(50, [62, 67, 69]), new(43, [55, 62, 67]),
        ];
        return Render(bars, new Style(80, Notes.C4 + 12, 0x3E4B, 0.35, Ticks: false));
    }

    /// <summary>Inside a level: the same notes around A, a little quicker and sparser, with a soft pulse.</summary>
    public static Track Level()
    {
        Chord[] bars =
        [
            new(45, [57, 60, 64]), new(48, [60, 64, 67]), new(50, [62, 67, 69]), new(45, [57, 60, 64]), new(43, [55, 62, 64]),
            new(48, [60, 64, 67]), new(50, [62, 67, 69]), new(40, [52, 57, 62]), new(45, [57, 60, 64]), new(43, [55, 62, 64]),
        ];
        return Render(bars, new Style(96, Notes.C4 + 9, 0x1E7E, 0.5, Ticks: true));
    }

    /// <summary>Chapter one, the mist bell: slow and hushed in D, the melody low, a bell tolling through the fog.</summary>
    public static Track MistBell()
    {
        Chord[] bars =
        [
            new(50, [62, 66, 69]), new(47, [59, 62, 66]), new(43, [55, 59, 62]), new(45, [57, 61, 64]),
            new(50, [62, 66, 69]), new(47, [59, 62, 66]), new(43, [55, 62, 67]), new(45, [57, 64, 69]),
        ];
        var track = Render(bars, new Style(72, Notes.C4 + 2, 0xB311, 0.55, Ticks: false, BellGain: 0.05, PadGain: 0.36, PluckBrightness: 0.4));
        var beat = 60 / 72.0;
        for (var bar = 0; bar < bars.Length; bar += 2)
        {
            // The bell on the moor: a low toll every other bar, heard from far off.
            track.Mix(Voices.Bell(Notes.Frequency(Notes.C4 + 2), 4.5, 1.6), bar * 4 * beat, 0.16);
        }

        return track;
    }

    /// <summary>Chapter two, letters from afar: A minor, unhurried and sparse, a longing tune over falling chords.</summary>
    public static Track Letters()
    {
        Chord[] bars =
        [
            new(45, [57, 60, 64]), new(41, [53, 57, 60]), new(48, [55, 60, 64]), new(43, [55, 59, 62]),
            new(45, [57, 60, 64]), new(38, [53, 57, 62]), new(40, [52, 55, 59]), new(45, [57, 60, 64]),
        ];
        return Render(bars, new Style(84, Notes.C4, 0x1E77E5, 0.6, Ticks: false, BellGain: 0.03, PadGain: 0.34, PluckBrightness: 0.45));
    }

    /// <summary>Chapter three, a sea of lanterns: F major, brighter and quicker, a light pulse and bells like festival chimes.</summary>
    public static Track Lanterns()
    {
        Chord[] bars =
        [
            new(41, [57, 60, 65]), new(46, [58, 62, 65]), new(48, [55, 60, 64]), new(41, [57, 60, 65]),
            new(38, [57, 62, 65]), new(46, [58, 62, 65]), new(43, [55, 58, 62]), new(48, [55, 60, 64]),
            new(48, [55, 60, 67]), new(41, [53, 60, 65]),
        ];
        return Render(bars, new Style(104, Notes.C4 + 5, 0x1A7E, 0.3, Ticks: true, BellGain: 0.12, PadGain: 0.28, PluckBrightness: 0.65));
    }

    /// <summary>The finish: warm and open in G, a slow tune that comes home, with a shimmer of bells.</summary>
    public static Track Finish()
    {
        Chord[] bars =
        [
            new(43, [55, 59, 62]), new(48, [60, 64, 67]), new(40, [55, 59, 64]), new(50, [62, 66, 69]),
            new(43, [55, 59, 62]), new(48, [60, 64, 67]), new(50, [57, 62, 66]), new(43, [55, 62, 67]),
        ];
        return Render(bars, new Style(76, Notes.C4 + 7, 0xF1415, 0.4, Ticks: false, BellGain: 0.1, PadGain: 0.36, PluckBrightness: 0.6));
    }

    private static Track Render(Chord[] bars, Style style)
    {
        var beat = 60 / style.BeatsPerMinute;
        var bar = beat * 4;
        var track = new Track(bar * bars.Length, looping: true);
        var rng = new Rng(style.Seed);

        for (var i = 0; i < bars.Length; i++)
        {
            var at = i * bar;
            var chord = bars[i];
            // Pads overlap their neighbours so the harmony changes by cross-fade.
            track.Mix(Voices.Pad(chord.Pad, bar + 1.2, 0.9, 1.4), at - 0.3, style.PadGain);
            track.Mix(Voices.Pluck(Notes.Frequency(chord.Bass), bar * 0.6, rng, 0.15, 0.998), at, 0.5);
            track.Mix(Voices.Pluck(Notes.Frequency(chord.Bass + 7), bar * 0.4, rng, 0.15, 0.998), at + beat * 2, 0.32);
        }

        // The second half answers the first: the same motif, lightly varied, so the loop has a shape.
        var phrase = Melody(bars, style.MelodyRoot, rng, style.RestChance, bars.Length / 2);
        for (var half = 0; half < 2; half++)
        {
            foreach (var (step, degree) in phrase)
            {
                var varied = half == 1 && step % 8 == 6 ? degree + 1 : degree;
                var at = (half * (bars.Length / 2) * 8 + step) * beat / 2;
                var midi = Notes.Pentatonic(style.MelodyRoot, varied);
                var gain = step % 2 == 0 ? 0.42 : 0.3;
                track.Mix(Voices.Pluck(Notes.Frequency(midi), 1.6, rng, style.PluckBrightness), at, gain);
                if (step % 8 == 0 && rng.NextDouble() < 0.5)
                {
                    track.Mix(Voices.Bell(Notes.Frequency(midi + 12), 1.5, 0.6), at, style.BellGain);
                }
            }
        }

        if (style.Ticks)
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

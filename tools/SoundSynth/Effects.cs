/*
 * Builds each short sound by mixing a few voices into a fresh Track, each at a start time in
 * seconds and with a gain. Gains only balance the voices within one sound, since Master.Finish
 * later scales the whole to the peak in its Catalogue entry. Methods with random parts create
 * their own Rng from a fixed seed, so repeated calls draw the same numbers. Within such a method
 * the voices share that Rng in call order, so adding or moving a draw alters what follows it.
 */
namespace Tessamoor.SoundSynth;

/// <summary>The short sounds. Each has its own seed, so changing one never changes another.</summary>
internal static class Effects
{
    public static Track Click()
    {
        var track = new Track(0.08);
        track.Mix(Voices.Blip(2200, 1700, 0.06, 0.012), 0);
        var rng = new Rng(0xC11C);
        track.Mix(Voices.Whoosh(0.012, 3000, 5000, rng), 0, 0.6);
        return track;
    }

    public static Track CorrectChime()
    {
        var track = new Track(1.1);
        // Notes 84 and 91, about 1047 and 1568 Hz: the second bell answers a fifth higher, 0.11 s
        // later.
        track.Mix(Voices.Bell(Notes.Frequency(Notes.C4 + 24), 1.0, 0.45), 0);
        track.Mix(Voices.Bell(Notes.Frequency(Notes.C4 + 31), 0.95, 0.5), 0.11, 0.9);
        return track;
    }

    public static Track WrongBuzz()
    {
        var track = new Track(0.5);
        // The pitch drops a whole tone, from D3 to C3.
        track.Mix(Voices.Buzz(146.8, 0.16), 0);
        track.Mix(Voices.Buzz(130.8, 0.24), 0.2);
        return track;
    }

    public static Track CollectSparkle()
    {
        var track = new Track(1.4);
        var rng = new Rng(0x5BA4C1E);
        for (var i = 0; i < 9; i++)
        {
            // Each bell climbs one degree, plus a random extra one, so neighbours may share a
            // note: i = 0 with 1 added and i = 1 with 0 added both give degree 1.
            var midi = Notes.Pentatonic(Notes.C4 + 24, i + rng.Next(2));
            // The jitter stays under 0.012 s, less than the 0.055 s spacing, so bells keep their
            // order; the ninth starts between 0.44 and 0.452 s with gain 0.31.
            var at = i * 0.055 + rng.NextDouble() * 0.012;
            track.Mix(Voices.Bell(Notes.Frequency(midi), 0.8, 0.25), at, 0.55 - i * 0.03);
        }

        track.Mix(Voices.Whoosh(0.7, 4000, 9000, rng, 3), 0, 0.25);
        return track;
    }

    public static Track TipShimmer()
    {
        var track = new Track(1.0);
        var rng = new Rng(0x7195);
        // From root 72 these degrees give notes 72, 76, 81 and 88; degree 7 wraps into the next
        // octave as step 2.
        int[] degrees = [0, 2, 4, 7];
        for (var i = 0; i < degrees.Length; i++)
        {
            var midi = Notes.Pentatonic(Notes.C4 + 12, degrees[i]);
            track.Mix(Voices.Blip(Notes.Frequency(midi), Notes.Frequency(midi), 0.5, 0.2), i * 0.09, 0.6);
        }

        track.Mix(Voices.Whoosh(0.9, 2500, 7000, rng, 4), 0, 0.18);
        return track;
    }

    /// <summary>
    /// Opening sweeps upwards and closing sweeps downwards.
    /// </summary>
    public static Track PanelOpen() => Air(0.35, 500, 3200, 0x09E1);

    public static Track PanelClose() => Air(0.28, 2800, 450, 0xC105E);

    public static Track TransitionWhoosh() => Air(0.8, 250, 2400, 0x7AA5);

    public static Track DialogueBlip()
    {
        var track = new Track(0.09);
        track.Mix(Voices.Blip(660, 880, 0.08, 0.03), 0);
        return track;
    }

    public static Track StageFanfare()
    {
        var track = new Track(2.2);
        var rng = new Rng(0xFA9FA4E);
        int[] rise = [0, 2, 4, 5];
        for (var i = 0; i < rise.Length; i++)
        {
            var midi = Notes.Pentatonic(Notes.C4 + 12, rise[i]);
            track.Mix(Voices.Pluck(Notes.Frequency(midi), 1.2, rng, 0.7), i * 0.12, 0.9);
            track.Mix(Voices.Bell(Notes.Frequency(midi + 12), 0.9, 0.35), i * 0.12, 0.25);
        }

        // The pad enters at 0.48 s, where a fifth note of the 0.12 s rise would fall, and its 1.7
        // s end just inside the 2.2 s track.
        track.Mix(Voices.Pad([Notes.C4, Notes.C4 + 4, Notes.C4 + 7, Notes.C4 + 12], 1.7, 0.05, 1.0), 0.48, 0.5);
        foreach (var midi in (ReadOnlySpan<int>)[Notes.C4 + 12, Notes.C4 + 16, Notes.C4 + 19])
        {
            track.Mix(Voices.Pluck(Notes.Frequency(midi), 1.6, rng, 0.6), 0.5, 0.7);
        }

        return track;
    }

    public static Track LevelJingle()
    {
        var track = new Track(3.2);
        var rng = new Rng(0x1E7E1);
        (int Degree, double At)[] melody = [(0, 0), (2, 0.18), (4, 0.36), (3, 0.54), (4, 0.72), (7, 0.9), (5, 1.26), (10, 1.44)];
        foreach (var (degree, at) in melody)
        {
            var midi = Notes.Pentatonic(Notes.C4 + 12, degree);
            track.Mix(Voices.Pluck(Notes.Frequency(midi), 1.4, rng, 0.65), at, 0.8);
        }

        // The three pads overlap by 0.4 s at each change, and the last ends at 1.4 + 1.8 = 3.2 s,
        // the track's full length.
        track.Mix(Voices.Pad([Notes.C4 - 12, Notes.C4 + 4, Notes.C4 + 7], 1.2, 0.1, 0.5), 0, 0.35);
        track.Mix(Voices.Pad([Notes.C4 - 3, Notes.C4 + 4, Notes.C4 + 9], 1.0, 0.3, 0.5), 0.8, 0.35);
        track.Mix(Voices.Pad([Notes.C4, Notes.C4 + 7, Notes.C4 + 12, Notes.C4 + 16], 1.8, 0.2, 1.2), 1.4, 0.45);
        // Doubles the tune's last note, with the same pitch and start.
        track.Mix(Voices.Bell(Notes.Frequency(Notes.C4 + 36), 1.6, 0.6), 1.44, 0.2);
        return track;
    }

    private static Track Air(double seconds, double fromHz, double toHz, ulong seed)
    {
        var track = new Track(seconds);
        track.Mix(Voices.Whoosh(seconds, fromHz, toHz, new Rng(seed), 1.2), 0);
        return track;
    }
}

namespace Tessamoor.SoundSynth;

/// <summary>Equal-tempered pitches by MIDI number, and the pentatonic scales the game's music keeps to.</summary>
internal static class Notes
{
    public const int C4 = 60;

    /// <summary>Major pentatonic steps in semitones from the root.</summary>
    public static readonly int[] MajorPentatonic = [0, 2, 4, 7, 9];

    public static double Frequency(int midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);

    /// <summary>The pitch <paramref name="degree"/> steps up a pentatonic scale from <paramref name="root"/> (negative goes down).</summary>
    public static int Pentatonic(int root, int degree)
    {
        var octave = (int)Math.Floor(degree / 5.0);
        var step = degree - octave * 5;
        return root + octave * 12 + MajorPentatonic[step];
    }
}

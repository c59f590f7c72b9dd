namespace Tessamoor.SoundSynth;

/// <summary>
/// A mono mix buffer. Looping buffers wrap what runs past their end onto their start, so a music bed loops without a seam.
/// </summary>
internal sealed class Track
{
    public const int SampleRate = 44_100;

    public Track(double seconds, bool looping = false)
    {
        Samples = new float[(int)Math.Round(seconds * SampleRate)];
        Looping = looping;
    }

    public float[] Samples { get; }

    public bool Looping { get; }

    public int Length => Samples.Length;

    public static int ToSamples(double seconds) => (int)Math.Round(seconds * SampleRate);

    public void Add(int index, double value)
    {
        if (Looping)
        {
            Samples[((index % Length) + Length) % Length] += (float)value;
        }
        else if (index >= 0 && index < Length)
        {
            Samples[index] += (float)value;
        }
    }

    public void Mix(float[] voice, double atSeconds, double gain = 1)
    {
        var start = ToSamples(atSeconds);
        for (var i = 0; i < voice.Length; i++)
        {
            Add(start + i, voice[i] * gain);
        }
    }
}

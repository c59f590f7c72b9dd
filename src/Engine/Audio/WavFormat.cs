namespace Tessamoor.Engine.Audio;

/// <summary>What a WAV header says: enough to know a clip's length without reading its samples.</summary>
public readonly record struct WavFormat(int Channels, int Frequency, int BitsPerSample, long SampleFrames, long DataOffset)
{
    public double Length => (double)SampleFrames / Frequency;
}

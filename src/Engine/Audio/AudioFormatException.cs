namespace Tessamoor.Engine.Audio;

/// <summary>A sound file that cannot be read as a clip; the message names the file and what is wrong.</summary>
public sealed class AudioFormatException : IOException
{
    public AudioFormatException(string message)
        : base(message)
    {
    }

    public AudioFormatException(string message, Exception inner)
        : base(message, inner)
    {
    }

    public AudioFormatException()
    {
    }
}

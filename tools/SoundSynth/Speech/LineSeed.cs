using System.Text;

namespace Tessamoor.SoundSynth.Speech;

/// <summary>A stable seed from a text (FNV-1a over its UTF-8 bytes): the same on every machine and every run.</summary>
public static class LineSeed
{
    public static ulong Of(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var hash = 0xCBF29CE484222325UL;
        foreach (var b in Encoding.UTF8.GetBytes(text))
        {
            hash ^= b;
            hash *= 0x100000001B3UL;
        }

        return hash;
    }
}

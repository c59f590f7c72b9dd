using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Tessamoor.Engine.Raylib.Drawing;

/// <summary>
/// A 64-bit digest of everything a frame would draw (its quads, clips, masks, effects and the textures' contents), so
/// the host can tell a frame that would show the same picture as the one on screen and leave it undrawn.
/// </summary>
internal sealed class FrameFingerprint
{
    private const ulong Seed = 0x9E3779B97F4A7C15UL;
    private const ulong Prime1 = 0x9E3779B185EBCA87UL;
    private const ulong Prime2 = 0xC2B2AE3D27D4EB4FUL;

    private ulong _value = Seed;

    public ulong Value => Finish(_value);

    public void Reset() => _value = Seed;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Add(ulong word) => _value = BitOperations.RotateLeft(_value ^ (word * Prime2), 31) * Prime1;

    public void Add(float a, float b) => Add(((ulong)BitConverter.SingleToUInt32Bits(a) << 32) | BitConverter.SingleToUInt32Bits(b));

    public void Add(Vector2 v) => Add(v.X, v.Y);

    public void Add(int value) => Add((ulong)(uint)value);

    /// <summary>Adds plain values word by word; a value's size must be a multiple of eight bytes.</summary>
    public void AddAll<T>(ReadOnlySpan<T> values)
        where T : unmanaged
    {
        var words = MemoryMarshal.Cast<T, ulong>(values);
        var h = _value;
        for (var i = 0; i < words.Length; i++)
            h = BitOperations.RotateLeft(h ^ (words[i] * Prime2), 31) * Prime1;
        _value = h;
        Add(words.Length);
    }

    private static ulong Finish(ulong h)
    {
        h ^= h >> 33;
        h *= Prime2;
        h ^= h >> 29;
        return h;
    }
}

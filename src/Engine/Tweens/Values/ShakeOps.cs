using System.Numerics;
using Tessamoor.Engine.Values;

namespace Tessamoor.Engine.Tweens.Values;

/// <summary>
/// Jumps to a new pseudo-random offset <paramref name="vibrato"/> times over the tween, fading out, and ends on the start value.
/// Offsets come from a hash of the step, so replaying a moment gives the same offset.
/// </summary>
public sealed class ShakeOps(Vector3 strength, int vibrato, int seed) : IValueOps<Vector3>
{
    private readonly int steps = Math.Max(1, vibrato);

    public Vector3 Lerp(Vector3 from, Vector3 to, float t)
    {
        if (t <= 0f || t >= 1f)
            return to;
        var step = (int)(t * steps);
        var offset = new Vector3(Noise(step, 0), Noise(step, 1), Noise(step, 2));
        return to + (offset * strength * (1f - t));
    }

    public Vector3 Add(Vector3 a, Vector3 b) => a + b;

    public Vector3 Subtract(Vector3 a, Vector3 b) => a - b;

    public Vector3 Scale(Vector3 value, float factor) => value * factor;

    public float Distance(Vector3 from, Vector3 to) => strength.Length();

    // In [-1, 1].
    private float Noise(int step, int axis)
    {
        unchecked
        {
            var h = (uint)((seed * 73856093) ^ (step * 19349663) ^ (axis * 83492791));
            h ^= h >> 16;
            h *= 0x7feb352d;
            h ^= h >> 15;
            h *= 0x846ca68b;
            h ^= h >> 16;
            return ((h & 0xFFFFFF) / (float)0xFFFFFF * 2f) - 1f;
        }
    }
}

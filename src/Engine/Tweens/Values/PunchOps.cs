using System.Numerics;
using Tessamoor.Engine.Values;

namespace Tessamoor.Engine.Tweens.Values;

/// <summary>
/// Swings around the start value and settles back on it; meant for a relative tween with a zero offset,
/// so the start (= end) value is read when the tween starts.
/// </summary>
public sealed class PunchOps(Vector3 punch, int vibrato, float elasticity) : IValueOps<Vector3>
{
    private readonly int swings = Math.Max(1, vibrato);
    private readonly float elasticity = Math.Clamp(elasticity, 0f, 1f);

    public Vector3 Lerp(Vector3 from, Vector3 to, float t)
    {
        if (t <= 0f || t >= 1f)
            return to;
        var wave = MathF.Sin(MathF.PI * swings * t) * (1f - t);
        if (wave < 0f)
            wave *= elasticity;
        return to + (punch * wave);
    }

    public Vector3 Add(Vector3 a, Vector3 b) => a + b;

    public Vector3 Subtract(Vector3 a, Vector3 b) => a - b;

    public Vector3 Scale(Vector3 value, float factor) => value * factor;

    public float Distance(Vector3 from, Vector3 to) => punch.Length();
}

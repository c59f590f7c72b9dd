using Tessamoor.Engine.Values;

namespace Tessamoor.Engine.Tweens.Values;

/// <summary>
/// A count of revealed characters: the count only steps up once a character's time has come (never rounded up), so
/// that the n-th character of a speed-based reveal appears at exactly n / speed.
/// </summary>
public sealed class RevealCountOps : IValueOps<int>
{
    public static readonly RevealCountOps Instance = new();

    // Absorbs float error at the exact moment a character is due.
    private const float CountEpsilon = 1e-4f;

    public int Lerp(int from, int to, float t)
    {
        if (t <= 0f)
            return from;
        if (t >= 1f)
            return to;
        return from + (int)MathF.Floor((t * (to - from)) + CountEpsilon);
    }

    public int Add(int a, int b) => a + b;

    public int Subtract(int a, int b) => a - b;

    public int Scale(int value, float factor) => (int)MathF.Floor(value * factor);

    public float Distance(int from, int to) => MathF.Abs(to - from);
}

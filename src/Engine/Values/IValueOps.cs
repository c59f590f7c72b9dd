namespace Tessamoor.Engine.Values;

/// <summary>
/// The arithmetic a tween or a keyed curve needs for one value type. Adding a new animatable type (a colour, say)
/// means one class implementing this, plus a <c>Tween.To</c> shortcut or a curve class.
/// </summary>
public interface IValueOps<T>
{
    /// <summary>Interpolates; <paramref name="t"/> can leave [0, 1] for overshooting eases.</summary>
    T Lerp(T from, T to, float t);

    T Add(T a, T b);

    T Subtract(T a, T b);

    T Scale(T value, float factor);

    /// <summary>The length a speed-based tween divides by its speed.</summary>
    float Distance(T from, T to);
}

namespace Tessamoor.Engine.Animation;

/// <summary>A value at a time (seconds); <see cref="Interpolation"/> shapes the way to the next key.</summary>
public readonly record struct Keyframe<T>(float Time, T Value, KeyInterpolation Interpolation = KeyInterpolation.Linear)
    where T : struct;

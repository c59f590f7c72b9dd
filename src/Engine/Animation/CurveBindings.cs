using Tessamoor.Engine.Core;

namespace Tessamoor.Engine.Animation;

/// <summary>A clip curve that moves a transform value of the object at <see cref="Path"/> ("" is the animated object).</summary>
public readonly record struct TransformCurveBinding(string Path, TransformProperty Property, VectorCurve Curve);

/// <summary>A clip curve that moves a float of a component on the object at <see cref="Path"/>.</summary>
public readonly record struct FloatCurveBinding(string Path, Type ComponentType, string Property, FloatCurve Curve);

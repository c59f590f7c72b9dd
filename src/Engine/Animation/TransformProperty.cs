namespace Tessamoor.Engine.Animation;

/// <summary>The transform values a clip can animate.</summary>
public enum TransformProperty
{
    LocalPosition,
    LocalScale,

    /// <summary>Local rotation as Euler angles in degrees, each axis keyed on its own.</summary>
    LocalEulerAngles,
}

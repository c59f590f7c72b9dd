using System.Numerics;

namespace Tessamoor.Engine.Rendering;

/// <summary>A half-line from a point; an orthographic camera's rays all look along +z.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + (Direction * distance);
}

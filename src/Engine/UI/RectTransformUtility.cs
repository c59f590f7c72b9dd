using System.Numerics;

namespace Tessamoor.Engine.UI;

/// <summary>Screen-point questions about rectangles under overlay canvases (where world space is screen pixels).</summary>
public static class RectTransformUtility
{
    /// <summary>The point in the rectangle's space where the screen ray through the point meets the rectangle's plane.</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, out Vector2 localPoint)
    {
        // Overlay rays run along z; find the z where the ray meets the plane, then read the point in local space.
        var toLocal = rect.WorldToLocalMatrix;
        var atZero = Vector3.Transform(new Vector3(screenPoint, 0f), toLocal);
        var along = Vector3.TransformNormal(Vector3.UnitZ, toLocal);
        if (MathF.Abs(along.Z) < 1e-6f)
        {
            // Seen edge-on: the plane contains the ray only by chance.
            localPoint = new Vector2(atZero.X, atZero.Y);
            return MathF.Abs(atZero.Z) < 1e-4f;
        }

        var t = -atZero.Z / along.Z;
        var hit = atZero + (along * t);
        localPoint = new Vector2(hit.X, hit.Y);
        return true;
    }

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint) =>
        ScreenPointToLocalPointInRectangle(rect, screenPoint, out var local) && rect.Rect.Contains(local);

    /// <summary>The world point on the rectangle's plane under the screen point.</summary>
    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, out Vector3 worldPoint)
    {
        if (ScreenPointToLocalPointInRectangle(rect, screenPoint, out var local))
        {
            worldPoint = rect.TransformPoint(new Vector3(local, 0f));
            return true;
        }

        worldPoint = default;
        return false;
    }

    /// <summary>Screen pixels of a world point under an overlay canvas.</summary>
    public static Vector2 WorldToScreenPoint(Vector3 world) => new(world.X, world.Y);
}

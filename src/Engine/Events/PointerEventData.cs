using System.Numerics;
using Tessamoor.Engine.Core;

namespace Tessamoor.Engine.Events;

public enum PointerButton
{
    Left,
    Right,
    Middle,
}

/// <summary>One hit of a ray cast: what was hit, by which caster, where, and the keys that order hits front-most first.</summary>
public struct RaycastResult
{
    public SceneObject? SceneObject;
    public IRaycaster? Module;

    /// <summary>Distance from the camera (world hits) or 0 (UI).</summary>
    public float Distance;

    /// <summary>Sorting layer value of the hit (higher is in front).</summary>
    public int SortingLayer;

    /// <summary>Order within the sorting layer (higher is in front).</summary>
    public int SortingOrder;

    /// <summary>Draw depth within one caster (higher is in front): for UI, the graphic's draw index.</summary>
    public int Depth;

    public Vector3 WorldPosition;
    public Vector2 ScreenPosition;

    /// <summary>Position of this hit in the list the event system built.</summary>
    public int Index;

    public readonly bool IsValid => SceneObject is not null && EngineObject.IsAlive(SceneObject);

    public override readonly string ToString() => $"{SceneObject?.Name ?? "none"} (layer {SortingLayer}, order {SortingOrder}, depth {Depth})";
}

/// <summary>What a pointer handler learns about a press, a drag or a release.</summary>
public sealed class PointerEventData
{
    public int PointerId { get; set; }

    public PointerButton Button { get; set; }

    /// <summary>Screen pixels, origin bottom-left.</summary>
    public Vector2 Position { get; set; }

    public Vector2 Delta { get; set; }

    public Vector2 PressPosition { get; set; }

    public Vector2 ScrollDelta { get; set; }

    /// <summary>The front-most hit under the pointer now.</summary>
    public RaycastResult PointerCurrentRaycast { get; set; }

    /// <summary>The front-most hit when the press began.</summary>
    public RaycastResult PointerPressRaycast { get; set; }

    /// <summary>The object that took the press (the handler of pointer-down, or of click when none took the down).</summary>
    public SceneObject? PointerPress { get; set; }

    /// <summary>The object first hit by the press, whether or not it handled it.</summary>
    public SceneObject? RawPointerPress { get; set; }

    public SceneObject? PointerDrag { get; set; }

    public SceneObject? PointerEnter { get; set; }

    public bool Dragging { get; set; }

    public bool EligibleForClick { get; set; }

    public int ClickCount { get; set; }

    public double ClickTime { get; set; }

    /// <summary>Set by a handler that consumed the event.</summary>
    public bool Used { get; private set; }

    public void Use() => Used = true;

    public void Reset() => Used = false;

    public override string ToString() => $"pointer {PointerId} at {Position} over {PointerCurrentRaycast}";
}

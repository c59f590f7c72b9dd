using Tessamoor.Engine.Core;

namespace Tessamoor.Engine.Events;

/// <summary>What the event system remembers about one pointer (the mouse or a finger) between frames.</summary>
internal sealed class PointerSlot
{
    public PointerSlot(int pointerId)
    {
        Data = new PointerEventData { PointerId = pointerId };
    }

    public PointerEventData Data { get; }

    /// <summary>A finger slot holds a finger from its first frame to its last.</summary>
    public bool InUse { get; set; }

    public bool SeenThisFrame { get; set; }

    public bool Pressed { get; set; }

    public SceneObject? Hover { get; set; }

    public SceneObject? LastPressed { get; set; }
}

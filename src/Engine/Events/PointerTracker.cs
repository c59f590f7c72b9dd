using System.Numerics;
using Tessamoor.Engine.Core;

namespace Tessamoor.Engine.Events;

/// <summary>
/// One pointer's (the mouse's or a finger's) press, drag and hover between frames, and the events each step sends.
/// The event system samples the pointer and decides which step happens; this type decides what it means: which
/// object is pressed, whether a release clicks, when a press becomes a drag. A handler may disable the event system
/// in the middle of a step, so every step asks <c>delivering</c> again before it sends the next event.
/// </summary>
internal sealed class PointerTracker
{
    private readonly Func<bool> _delivering;

    public PointerTracker(int pointerId, Func<bool> delivering)
    {
        Data = new PointerEventData { PointerId = pointerId };
        _delivering = delivering;
    }

    public PointerEventData Data { get; }

    /// <summary>A finger's tracker holds that finger from its first frame to its last.</summary>
    public bool InUse { get; set; }

    public bool SeenThisFrame { get; set; }

    public bool Pressed { get; private set; }

    public SceneObject? Hover { get; private set; }

    private SceneObject? LastPressed { get; set; }

    private bool Delivering => _delivering();

    /// <summary>Presses whatever handles pointer-down (or click) up <paramref name="target"/>'s ancestors.</summary>
    public void Press(SceneObject? target, double now)
    {
        var data = Data;
        data.EligibleForClick = true;
        data.Delta = Vector2.Zero;
        data.Dragging = false;
        data.PressPosition = data.Position;
        data.PointerPressRaycast = data.PointerCurrentRaycast;
        Pressed = true;

        // The press is recorded before delivery, so a handler that disables the system releases the right object.
        var downHandler = ExecuteEvents.GetEventHandler<IPointerDownHandler>(target);
        var pressed = downHandler ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(target);
        data.ClickCount = pressed is not null && pressed == LastPressed && now - data.ClickTime < EventSystem.MultiClickSeconds ? data.ClickCount + 1 : 1;
        data.ClickTime = now;
        LastPressed = pressed;
        data.PointerPress = pressed;
        data.RawPointerPress = target;
        ExecuteEvents.Execute(downHandler, data, ExecuteEvents.PointerDownHandler);
        if (!Delivering || !Pressed)
        {
            return;
        }

        data.PointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(target);
        if (data.PointerDrag is not null)
        {
            ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.InitializePotentialDragHandler);
        }
    }

    /// <summary>Ends the press over <paramref name="target"/>: up, then click if still over the pressed object, then end of drag.</summary>
    public void Release(SceneObject? target)
    {
        if (!Pressed)
        {
            return;
        }

        // Marked released before delivery so a handler that disables the system does not end this press twice;
        // the data keeps the press until every handler has seen it.
        Pressed = false;
        var data = Data;
        var pressed = data.PointerPress;
        var dragged = data.Dragging ? data.PointerDrag : null;
        var click = data.EligibleForClick && pressed is not null && pressed == ExecuteEvents.GetEventHandler<IPointerClickHandler>(target);

        ExecuteEvents.Execute(pressed, data, ExecuteEvents.PointerUpHandler);
        if (click && Delivering)
        {
            ExecuteEvents.Execute(pressed, data, ExecuteEvents.PointerClickHandler);
        }

        if (dragged is not null && Delivering)
        {
            ExecuteEvents.Execute(dragged, data, ExecuteEvents.EndDragHandler);
        }

        ClearPress();
    }

    /// <summary>Ends the press without a click (the pointer was lost or input was switched off) and leaves hover.</summary>
    public void Cancel()
    {
        if (Pressed)
        {
            Pressed = false;
            var data = Data;
            data.EligibleForClick = false;
            ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerUpHandler);
            if (data.Dragging)
            {
                ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.EndDragHandler);
            }

            ClearPress();
        }

        UpdateHover(null);
    }

    /// <summary>While pressed: begins the drag once the pointer has moved <paramref name="threshold"/> pixels, then drags.</summary>
    public void Drag(int threshold)
    {
        var data = Data;
        if (data.PointerDrag is null)
        {
            return;
        }

        if (!data.Dragging && (data.Position - data.PressPosition).LengthSquared() >= (float)threshold * threshold)
        {
            data.Dragging = true;
            data.EligibleForClick = false;
            ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.BeginDragHandler);
            if (data.PointerPress is not null && data.PointerPress != data.PointerDrag && Delivering)
            {
                var pressed = data.PointerPress;
                data.PointerPress = null;
                data.RawPointerPress = null;
                ExecuteEvents.Execute(pressed, data, ExecuteEvents.PointerUpHandler);
            }
        }

        if (data.Dragging && data.Delta != Vector2.Zero && Delivering && data.PointerDrag is not null)
        {
            ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.DragHandler);
        }
    }

    /// <summary>Exit for the objects the pointer left, enter for the ones it reached; shared ancestors hear nothing.</summary>
    public void UpdateHover(SceneObject? target)
    {
        var old = Hover;
        if (old == target)
        {
            return;
        }

        var data = Data;
        var common = CommonAncestor(old, target);
        for (var t = old; EngineObject.IsAlive(t) && t != common; t = t!.Transform.Parent?.SceneObject)
        {
            ExecuteEvents.Execute(t, data, ExecuteEvents.PointerExitHandler);
        }

        Hover = target;
        data.PointerEnter = target;
        for (var t = target; EngineObject.IsAlive(t) && t != common; t = t!.Transform.Parent?.SceneObject)
        {
            ExecuteEvents.Execute(t, data, ExecuteEvents.PointerEnterHandler);
        }
    }

    /// <summary>Frees a finger's tracker for the next finger; nothing of this finger carries over.</summary>
    public void End()
    {
        InUse = false;
        Hover = null;
        LastPressed = null;
    }

    private void ClearPress()
    {
        var data = Data;
        data.EligibleForClick = false;
        data.PointerPress = null;
        data.RawPointerPress = null;
        data.PointerDrag = null;
        data.Dragging = false;
    }

    private static SceneObject? CommonAncestor(SceneObject? a, SceneObject? b)
    {
        if (!EngineObject.IsAlive(a) || !EngineObject.IsAlive(b))
        {
            return null;
        }

        for (var t = a; EngineObject.IsAlive(t); t = t!.Transform.Parent?.SceneObject)
        {
            if (b!.Transform.IsChildOf(t!.Transform))
            {
                return t;
            }
        }

        return null;
    }
}

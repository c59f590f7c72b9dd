using System.Numerics;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Input;
using Tessamoor.Engine.Loop;

namespace Tessamoor.Engine.Events;

/// <summary>
/// Turns the input source's pointer and fingers into pointer events on the objects under them, in the frame's input
/// phase. Every registered caster is asked what lies under a pointer; the front-most hit receives the events.
/// A press goes to the first object up the hit's ancestors that handles pointer-down; the release goes to the
/// same object, and a click follows when the release happens over that object and no drag has begun. Moving past the
/// drag threshold begins a drag on the first drag handler up the ancestors. Disabling the system stops all pointer
/// input and ends the presses in progress (release and end of drag, never a click).
/// </summary>
public sealed class EventSystem : Behaviour
{
    public const int MousePointerId = -1;
    public const int MaxTouchPointers = 2;
    public const double MultiClickSeconds = 0.3;

    private readonly List<RaycastResult> _hits = new(16);
    private readonly PointerSlot _mouse = new(MousePointerId);
    private readonly PointerSlot[] _fingers = new PointerSlot[MaxTouchPointers];
    private readonly Action _process;

    [SerializeField]
    private int _pixelDragThreshold = 10;

    private IDisposable? _inputPhase;
    private bool _delivering;

    public EventSystem()
    {
        _process = Process;
        for (var i = 0; i < _fingers.Length; i++)
        {
            _fingers[i] = new PointerSlot(0);
        }
    }

    /// <summary>The running loop's event system: the one enabled last (see <see cref="LoopServices.EventSystem"/>).</summary>
    public static EventSystem? Current => LoopServices.Current.EventSystem;

    /// <summary>Pixels a press must move before it becomes a drag.</summary>
    public int PixelDragThreshold
    {
        get => _pixelDragThreshold;
        set => _pixelDragThreshold = Math.Max(0, value);
    }

    /// <summary>Where input comes from; null reads <see cref="InputSource.Current"/>.</summary>
    public InputSource? InputOverride { get; set; }

    public InputSource Input => InputOverride ?? InputSource.Current;

    /// <summary>Asks every active caster what lies under the event's position; the list comes back front-most first.</summary>
    public void RaycastAll(PointerEventData eventData, List<RaycastResult> results)
    {
        results.Clear();
        var casters = RaycasterRegistry.All;
        for (var i = 0; i < casters.Count; i++)
        {
            if (casters[i].IsActive)
            {
                casters[i].Raycast(eventData, results);
            }
        }

        RenumberResults(results);
        results.Sort(RaycastOrder.FrontToBack);
        RenumberResults(results);
    }

    /// <summary>The event data of the mouse, or of a finger by its id while it touches; null for an unknown finger.</summary>
    public PointerEventData? GetPointerEventData(int pointerId)
    {
        if (pointerId == MousePointerId)
        {
            return _mouse.Data;
        }

        foreach (var finger in _fingers)
        {
            if (finger.InUse && finger.Data.PointerId == pointerId)
            {
                return finger.Data;
            }
        }

        return null;
    }

    /// <summary>Whether the pointer was over anything any caster hits, as of this frame's input phase.</summary>
    public bool IsPointerOverObject(int pointerId = MousePointerId) =>
        GetPointerEventData(pointerId)?.PointerCurrentRaycast.IsValid ?? false;

    protected override void OnEnable()
    {
        var loop = GameLoop.Current;
        if (loop is not null)
        {
            loop.Services.EventSystem = this;
        }

        _delivering = true;
        _inputPhase = loop?.AddPhaseHandler(FramePhase.Input, _process);
    }

    protected override void OnDisable()
    {
        _delivering = false;
        _inputPhase?.Dispose();
        _inputPhase = null;
        Cancel(_mouse);
        foreach (var finger in _fingers)
        {
            Cancel(finger);
            finger.InUse = false;
        }
    }

    protected override void OnDestroy()
    {
        var services = GameLoop.Current?.Services;
        if (services?.EventSystem == this)
        {
            services.EventSystem = null;
        }
    }

    private static void RenumberResults(List<RaycastResult> results)
    {
        for (var i = 0; i < results.Count; i++)
        {
            var hit = results[i];
            hit.Index = i;
            results[i] = hit;
        }
    }

    private void Process()
    {
        if (!_delivering)
        {
            return;
        }

        var input = Input;
        ProcessMouse(input);
        ProcessFingers(input);
    }

    private void ProcessMouse(InputSource input)
    {
        var data = Sample(_mouse, input.PointerPosition);
        data.Button = PointerButton.Left;
        var target = data.PointerCurrentRaycast.SceneObject;

        var down = input.GetButtonDown(PointerButtons.Left);
        var up = input.GetButtonUp(PointerButtons.Left);
        if (down && up)
        {
            // Both edges in one frame (a quick tap, or a release and a new press) are delivered in the order they
            // happened: an earlier press ends first, and a button that is up again ends the new press at once.
            Release(_mouse, target);
            if (_delivering)
            {
                Press(_mouse, target);
            }

            if (_delivering && !input.GetButton(PointerButtons.Left))
            {
                Release(_mouse, target);
            }
        }
        else if (down)
        {
            Press(_mouse, target);
        }
        else if (up)
        {
            Release(_mouse, target);
        }
        else if (_mouse.Pressed)
        {
            Drag(_mouse);
        }

        if (!_delivering)
        {
            return;
        }

        UpdateHover(_mouse, target);
        var wheel = input.WheelDelta;
        data.ScrollDelta = wheel;
        if (wheel != Vector2.Zero && _delivering)
        {
            ExecuteEvents.ExecuteHierarchy(target, data, ExecuteEvents.ScrollHandler);
        }
    }

    private void ProcessFingers(InputSource input)
    {
        foreach (var finger in _fingers)
        {
            finger.SeenThisFrame = false;
        }

        var count = input.TouchCount;
        for (var i = 0; i < count && _delivering; i++)
        {
            var touch = input.GetTouch(i);
            var slot = FindFinger(touch.FingerId);
            var began = false;
            if (slot is null)
            {
                if (!touch.IsDown)
                {
                    continue;
                }

                // A finger first seen moving (its start fell into an unreported frame) still presses.
                slot = FreeFinger();
                if (slot is null)
                {
                    continue;
                }

                slot.InUse = true;
                slot.Data.PointerId = touch.FingerId;
                slot.Data.Position = touch.Position;
                began = true;
            }

            slot.SeenThisFrame = true;
            var data = Sample(slot, touch.Position);
            var target = data.PointerCurrentRaycast.SceneObject;
            if (began)
            {
                Press(slot, target);
            }

            switch (touch.Phase)
            {
                case TouchPhase.Ended:
                    Release(slot, target);
                    EndFinger(slot);
                    break;
                case TouchPhase.Canceled:
                    Cancel(slot);
                    EndFinger(slot);
                    break;
                default:
                    if (!began)
                    {
                        Drag(slot);
                    }

                    UpdateHover(slot, target);
                    break;
            }
        }

        // A finger the host stopped reporting without an end is treated as cancelled.
        foreach (var finger in _fingers)
        {
            if (finger.InUse && !finger.SeenThisFrame)
            {
                Cancel(finger);
                EndFinger(finger);
            }
        }
    }

    private PointerEventData Sample(PointerSlot slot, Vector2 position)
    {
        var data = slot.Data;
        data.Reset();
        data.Delta = position - data.Position;
        data.Position = position;
        RaycastAll(data, _hits);
        var hit = _hits.Count > 0 ? _hits[0] : default;
        data.PointerCurrentRaycast = hit;
        return data;
    }

    private void Press(PointerSlot slot, SceneObject? target)
    {
        var data = slot.Data;
        data.EligibleForClick = true;
        data.Delta = Vector2.Zero;
        data.Dragging = false;
        data.PressPosition = data.Position;
        data.PointerPressRaycast = data.PointerCurrentRaycast;
        slot.Pressed = true;

        // The press is recorded before delivery, so a handler that disables the system releases the right object.
        var downHandler = ExecuteEvents.GetEventHandler<IPointerDownHandler>(target);
        var pressed = downHandler ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(target);
        var now = GameLoop.Current?.Clock.UnscaledTime ?? 0d;
        data.ClickCount = pressed is not null && pressed == slot.LastPressed && now - data.ClickTime < MultiClickSeconds ? data.ClickCount + 1 : 1;
        data.ClickTime = now;
        slot.LastPressed = pressed;
        data.PointerPress = pressed;
        data.RawPointerPress = target;
        ExecuteEvents.Execute(downHandler, data, ExecuteEvents.PointerDownHandler);
        if (!_delivering || !slot.Pressed)
        {
            return;
        }

        data.PointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(target);
        if (data.PointerDrag is not null)
        {
            ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.InitializePotentialDragHandler);
        }
    }

    private void Release(PointerSlot slot, SceneObject? target)
    {
        if (!slot.Pressed)
        {
            return;
        }

        // Marked released before delivery so a handler that disables the system does not end this press twice;
        // the data keeps the press until every handler has seen it.
        slot.Pressed = false;
        var data = slot.Data;
        var pressed = data.PointerPress;
        var dragged = data.Dragging ? data.PointerDrag : null;
        var click = data.EligibleForClick && pressed is not null && pressed == ExecuteEvents.GetEventHandler<IPointerClickHandler>(target);

        ExecuteEvents.Execute(pressed, data, ExecuteEvents.PointerUpHandler);
        if (click && _delivering)
        {
            ExecuteEvents.Execute(pressed, data, ExecuteEvents.PointerClickHandler);
        }

        if (dragged is not null && _delivering)
        {
            ExecuteEvents.Execute(dragged, data, ExecuteEvents.EndDragHandler);
        }

        ClearPress(data);
    }

    private void Cancel(PointerSlot slot)
    {
        if (slot.Pressed)
        {
            slot.Pressed = false;
            var data = slot.Data;
            data.EligibleForClick = false;
            ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerUpHandler);
            if (data.Dragging)
            {
                ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.EndDragHandler);
            }

            ClearPress(data);
        }

        UpdateHover(slot, null);
    }

    private void Drag(PointerSlot slot)
    {
        var data = slot.Data;
        if (data.PointerDrag is null)
        {
            return;
        }

        if (!data.Dragging && (data.Position - data.PressPosition).LengthSquared() >= (float)_pixelDragThreshold * _pixelDragThreshold)
        {
            data.Dragging = true;
            data.EligibleForClick = false;
            ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.BeginDragHandler);
            if (data.PointerPress is not null && data.PointerPress != data.PointerDrag && _delivering)
            {
                var pressed = data.PointerPress;
                data.PointerPress = null;
                data.RawPointerPress = null;
                ExecuteEvents.Execute(pressed, data, ExecuteEvents.PointerUpHandler);
            }
        }

        if (data.Dragging && data.Delta != Vector2.Zero && _delivering && data.PointerDrag is not null)
        {
            ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.DragHandler);
        }
    }

    private static void ClearPress(PointerEventData data)
    {
        data.EligibleForClick = false;
        data.PointerPress = null;
        data.RawPointerPress = null;
        data.PointerDrag = null;
        data.Dragging = false;
    }

    /// <summary>Exit for the objects the pointer left, enter for the ones it reached; shared ancestors hear nothing.</summary>
    private static void UpdateHover(PointerSlot slot, SceneObject? target)
    {
        var old = slot.Hover;
        if (old == target)
        {
            return;
        }

        var data = slot.Data;
        var common = CommonAncestor(old, target);
        for (var t = old; EngineObject.IsAlive(t) && t != common; t = t!.Transform.Parent?.SceneObject)
        {
            ExecuteEvents.Execute(t, data, ExecuteEvents.PointerExitHandler);
        }

        slot.Hover = target;
        data.PointerEnter = target;
        for (var t = target; EngineObject.IsAlive(t) && t != common; t = t!.Transform.Parent?.SceneObject)
        {
            ExecuteEvents.Execute(t, data, ExecuteEvents.PointerEnterHandler);
        }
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

    private PointerSlot? FindFinger(int fingerId)
    {
        foreach (var finger in _fingers)
        {
            if (finger.InUse && finger.Data.PointerId == fingerId)
            {
                return finger;
            }
        }

        return null;
    }

    private PointerSlot? FreeFinger()
    {
        foreach (var finger in _fingers)
        {
            if (!finger.InUse)
            {
                return finger;
            }
        }

        return null;
    }

    private static void EndFinger(PointerSlot slot)
    {
        slot.InUse = false;
        slot.Hover = null;
        slot.LastPressed = null;
    }
}

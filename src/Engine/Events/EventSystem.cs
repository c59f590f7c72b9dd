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
/// input and ends the presses in progress (release and end of drag, never a click). Each pointer's press, drag and
/// hover live in its own <see cref="PointerTracker"/>; this type samples the input and casts the rays.
/// </summary>
public sealed class EventSystem : Behaviour
{
    public const int MousePointerId = -1;
    public const int MaxTouchPointers = 2;
    public const double MultiClickSeconds = 0.3;

    private readonly List<RaycastResult> _hits = new(16);
    private readonly PointerTracker _mouse;
    private readonly PointerTracker[] _fingers = new PointerTracker[MaxTouchPointers];
    private readonly Action _process;

    [SerializeField]
    private int _pixelDragThreshold = 10;

    private IDisposable? _inputPhase;
    private bool _delivering;

    public EventSystem()
    {
        _process = Process;
        Func<bool> delivering = () => _delivering;
        _mouse = new PointerTracker(MousePointerId, delivering);
        for (var i = 0; i < _fingers.Length; i++)
        {
            _fingers[i] = new PointerTracker(0, delivering);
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
        _mouse.Cancel();
        foreach (var finger in _fingers)
        {
            finger.Cancel();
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

    private static double Now => GameLoop.Current?.Clock.UnscaledTime ?? 0d;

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
            _mouse.Release(target);
            if (_delivering)
            {
                _mouse.Press(target, Now);
            }

            if (_delivering && !input.GetButton(PointerButtons.Left))
            {
                _mouse.Release(target);
            }
        }
        else if (down)
        {
            _mouse.Press(target, Now);
        }
        else if (up)
        {
            _mouse.Release(target);
        }
        else if (_mouse.Pressed)
        {
            _mouse.Drag(_pixelDragThreshold);
        }

        if (!_delivering)
        {
            return;
        }

        _mouse.UpdateHover(target);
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
            var finger = FindFinger(touch.FingerId);
            var began = false;
            if (finger is null)
            {
                if (!touch.IsDown)
                {
                    continue;
                }

                // A finger first seen moving (its start fell into an unreported frame) still presses.
                finger = FreeFinger();
                if (finger is null)
                {
                    continue;
                }

                finger.InUse = true;
                finger.Data.PointerId = touch.FingerId;
                finger.Data.Position = touch.Position;
                began = true;
            }

            finger.SeenThisFrame = true;
            var data = Sample(finger, touch.Position);
            var target = data.PointerCurrentRaycast.SceneObject;
            if (began)
            {
                finger.Press(target, Now);
            }

            switch (touch.Phase)
            {
                case TouchPhase.Ended:
                    finger.Release(target);
                    finger.End();
                    break;
                case TouchPhase.Canceled:
                    finger.Cancel();
                    finger.End();
                    break;
                default:
                    if (!began)
                    {
                        finger.Drag(_pixelDragThreshold);
                    }

                    finger.UpdateHover(target);
                    break;
            }
        }

        // A finger the host stopped reporting without an end is treated as cancelled.
        foreach (var finger in _fingers)
        {
            if (finger.InUse && !finger.SeenThisFrame)
            {
                finger.Cancel();
                finger.End();
            }
        }
    }

    private PointerEventData Sample(PointerTracker pointer, Vector2 position)
    {
        var data = pointer.Data;
        data.Reset();
        data.Delta = position - data.Position;
        data.Position = position;
        RaycastAll(data, _hits);
        var hit = _hits.Count > 0 ? _hits[0] : default;
        data.PointerCurrentRaycast = hit;
        return data;
    }

    private PointerTracker? FindFinger(int fingerId)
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

    private PointerTracker? FreeFinger()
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
}

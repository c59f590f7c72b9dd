using System.Numerics;
using Tessamoor.Engine.Platform;

namespace Tessamoor.Engine.Input;

/// <summary>
/// Turns a gamepad into the pointer and fingers a player would otherwise use: the left stick moves a cursor over the
/// screen, A holds the pointer's button there, the triggers spread or close two fingers about the cursor (a pinch), and
/// the right stick moves one finger from the cursor (a drag). The pad takes the pointer when it is touched and gives it
/// back when the mouse moves. Fingers lift as cancelled: a zoom or a drag is never also a tap.
/// </summary>
internal sealed class GamepadPointer
{
    public const float DeadZone = 0.25f;

    /// <summary>Game pixels a second with a stick held all the way over.</summary>
    public const float CursorSpeed = 1100f;

    public const float DragSpeed = 1300f;

    /// <summary>How much a trigger held all the way in spreads the fingers in a second.</summary>
    public const float SpreadPerSecond = 2.5f;

    public const float PinchHalfSpan = 120f;

    // Finger ids of their own, apart from a touch screen's.
    public const int PinchFirstFinger = 20;
    public const int PinchSecondFinger = 21;
    public const int DragFinger = 22;

    private Vector2 _lastMouse;
    private bool _seenMouse;
    private float _half;
    private bool _pinching;
    private bool _dragging;
    private Vector2 _dragAt;
    private Touch _pinchA;
    private Touch _pinchB;
    private Touch _drag;

    /// <summary>Whether the pad has the pointer.</summary>
    public bool Active { get; private set; }

    public Vector2 Cursor { get; private set; }

    /// <summary>
    /// Takes the pad's frame and the mouse's position; writes the pad's fingers into <paramref name="fingers"/> and
    /// returns how many. While <see cref="Active"/>, <see cref="Cursor"/> is the pointer and A its button.
    /// </summary>
    public int Update(in GamepadState pad, Vector2 mouse, Span<Touch> fingers)
    {
        var mouseMoved = _seenMouse && Vector2.DistanceSquared(mouse, _lastMouse) > 4f;
        _lastMouse = mouse;
        _seenMouse = true;
        var left = Live(pad.LeftStick);
        var right = Live(pad.RightStick);
        var zoom = Live(pad.RightTrigger) - Live(pad.LeftTrigger);
        var touched = pad.Connected && (left != Vector2.Zero || right != Vector2.Zero || zoom != 0f || pad.A || pad.B);
        if (touched && !Active)
        {
            Active = true;
            Cursor = mouse;
        }
        else if (Active && (mouseMoved || !pad.Connected))
        {
            Active = false;
        }

        var count = 0;
        if (!Active)
        {
            return Lift(fingers, count);
        }

        var seconds = Math.Clamp(pad.Seconds, 0f, 0.1f);
        Cursor = Vector2.Clamp(Cursor + (left * CursorSpeed * seconds), Vector2.Zero, new Vector2(Screen.Width - 1, Screen.Height - 1));
        _lastMouse = mouse;

        if (zoom != 0f)
        {
            var began = !_pinching;
            if (began)
            {
                _pinching = true;
                _half = PinchHalfSpan;
            }
            else
            {
                _half *= MathF.Pow(SpreadPerSecond, zoom * seconds);
            }

            var phase = began ? TouchPhase.Began : TouchPhase.Moved;
            _pinchA = Finger(PinchFirstFinger, Cursor - new Vector2(_half, 0f), phase, _pinchA, began);
            _pinchB = Finger(PinchSecondFinger, Cursor + new Vector2(_half, 0f), phase, _pinchB, began);
            fingers[count++] = _pinchA;
            fingers[count++] = _pinchB;
        }
        else if (_pinching)
        {
            count = LiftPinch(fingers, count);
        }

        // One hand at a time on the picture: a pinch holds it still.
        if (right != Vector2.Zero && !_pinching)
        {
            var began = !_dragging;
            _dragAt = began ? Cursor : _dragAt + (right * DragSpeed * seconds);
            _dragging = true;
            _drag = Finger(DragFinger, _dragAt, began ? TouchPhase.Began : TouchPhase.Moved, _drag, began);
            fingers[count++] = _drag;
        }
        else if (_dragging)
        {
            count = LiftDrag(fingers, count);
        }

        return count;
    }

    private int Lift(Span<Touch> fingers, int count) => LiftDrag(fingers, _pinching ? LiftPinch(fingers, count) : count);

    private int LiftPinch(Span<Touch> fingers, int count)
    {
        _pinching = false;
        fingers[count++] = _pinchA with { Phase = TouchPhase.Canceled, DeltaPosition = Vector2.Zero };
        fingers[count++] = _pinchB with { Phase = TouchPhase.Canceled, DeltaPosition = Vector2.Zero };
        return count;
    }

    private int LiftDrag(Span<Touch> fingers, int count)
    {
        if (!_dragging)
            return count;
        _dragging = false;
        fingers[count++] = _drag with { Phase = TouchPhase.Canceled, DeltaPosition = Vector2.Zero };
        return count;
    }

    private static Touch Finger(int id, Vector2 at, TouchPhase phase, Touch previous, bool began) =>
        new(id, at, phase, began ? Vector2.Zero : at - previous.Position);

    // A stick or trigger near its rest reads as at rest; beyond it, the response is squared for fine aiming.
    private static Vector2 Live(Vector2 stick)
    {
        var length = stick.Length();
        if (length <= DeadZone)
            return Vector2.Zero;
        var reach = Math.Min(1f, (length - DeadZone) / (1f - DeadZone));
        return stick / length * reach * reach;
    }

    private static float Live(float trigger) => trigger <= DeadZone ? 0f : Math.Min(1f, (trigger - DeadZone) / (1f - DeadZone));
}

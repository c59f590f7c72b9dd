using System.Numerics;
using Tessamoor.Engine.Input;

namespace Tessamoor.Engine.Raylib.Input;

/// <summary>
/// Two synthetic fingers for the pinch a phone player would make: the mouse wheel spreads or closes
/// them about the cursor, and a right-drag moves them apart or together about where it started.
/// Positions are game pixels (origin bottom-left). The fingers always begin where they are and move afterwards, since a
/// pinch is measured from where its fingers began; and they lift as cancelled, never ended, because they are not a
/// player's fingers on what lies under them: a notch of the wheel must zoom, not tap twice.
/// </summary>
internal sealed class PinchEmulator
{
    /// <summary>Half the distance between the fingers when a wheel pinch starts.</summary>
    public const float WheelHalfSpan = 120f;

    /// <summary>Each wheel notch spreads the fingers by this factor (or closes them by its inverse).</summary>
    public const float SpreadPerNotch = 1.1f;

    /// <summary>Frames without wheel movement after which a wheel pinch lifts its fingers.</summary>
    public const int WheelIdleFrames = 12;

    /// <summary>A right-drag starts with the fingers this far from its centre, so that the first move already has a span.</summary>
    public const float DragHalfSpan = 80f;

    private readonly Touch[] _previous = new Touch[2];
    private Mode _mode;
    private Vector2 _centre;
    private Vector2 _half;
    private Vector2 _dragStart;
    private int _idleFrames;
    private bool _began;
    private float _pendingNotches;

    private enum Mode
    {
        None,
        Wheel,
        Drag,
    }

    public bool IsActive => _mode != Mode.None;

    /// <summary>The fingers for this frame; returns how many were written (0 or 2).</summary>
    public int Update(Vector2 pointer, bool rightHeld, float wheel, Span<Touch> output)
    {
        switch (_mode)
        {
            case Mode.None when rightHeld:
                Start(Mode.Drag, pointer, new Vector2(DragHalfSpan, 0f));
                _dragStart = pointer;
                return Emit(output, TouchPhase.Began);
            case Mode.None when wheel != 0f:
                Start(Mode.Wheel, pointer, new Vector2(WheelHalfSpan, 0f));
                // The first notch moves the fingers in the next frame, so one click of the wheel already zooms.
                _pendingNotches = wheel;
                return Emit(output, TouchPhase.Began);
            case Mode.None:
                return 0;
            case Mode.Drag when !rightHeld:
                return End(output);
            case Mode.Drag:
                _half = new Vector2(DragHalfSpan, 0f) + (pointer - _dragStart);
                return Emit(output, TouchPhase.Moved);
            case Mode.Wheel when rightHeld:
                return End(output);
            default:
                wheel += _pendingNotches;
                _pendingNotches = 0f;
                if (wheel == 0f)
                {
                    _idleFrames++;
                    return _idleFrames >= WheelIdleFrames ? End(output) : Emit(output, TouchPhase.Stationary);
                }
                _idleFrames = 0;
                _half *= MathF.Pow(SpreadPerNotch, wheel);
                return Emit(output, TouchPhase.Moved);
        }
    }

    private void Start(Mode mode, Vector2 centre, Vector2 half)
    {
        _mode = mode;
        _centre = centre;
        _half = half;
        _idleFrames = 0;
        _began = false;
        _pendingNotches = 0f;
    }

    private int End(Span<Touch> output)
    {
        _mode = Mode.None;
        return Emit(output, TouchPhase.Canceled);
    }

    private int Emit(Span<Touch> output, TouchPhase phase)
    {
        if (phase == TouchPhase.Moved && !_began)
            phase = TouchPhase.Began;
        _began = true;
        Span<Vector2> positions = [_centre - _half, _centre + _half];
        for (var i = 0; i < 2; i++)
        {
            var lifts = phase == TouchPhase.Canceled;
            var delta = phase == TouchPhase.Began || lifts ? Vector2.Zero : positions[i] - _previous[i].Position;
            var finger = lifts ? _previous[i].Position : positions[i];
            output[i] = new Touch(i, finger, phase, delta);
            _previous[i] = output[i];
        }
        return 2;
    }
}

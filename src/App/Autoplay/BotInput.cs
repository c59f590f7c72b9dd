using System.Numerics;
using Tessamoor.Engine.Input;

namespace Tessamoor.App.Autoplay;

/// <summary>
/// The bot's hands: gestures become one input report per frame, handed to the input source before the frame runs,
/// exactly as the window reports the mouse and fingers. Every frame is reported, so nothing is held by accident.
/// </summary>
public sealed class BotInput
{
    private const int SecondFinger = 1;

    private readonly Queue<InputFrame> _plan = new();
    private Vector2 _pointer;

    /// <summary>A gesture is still being played.</summary>
    public bool Busy => _plan.Count > 0;

    /// <summary>Press and release at one point, in two frames, as a quick tap on a touch screen.</summary>
    public void Tap(Vector2 screen)
    {
        _plan.Enqueue(new InputFrame(screen, true, null));
        _plan.Enqueue(new InputFrame(screen, false, null));
    }

    /// <summary>Press, move in equal steps (one frame each), hold a frame where it ends so nothing flings, release.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 12)
    {
        _plan.Enqueue(new InputFrame(from, true, null));
        for (var i = 1; i <= steps; i++)
        {
            _plan.Enqueue(new InputFrame(Vector2.Lerp(from, to, (float)i / steps), true, null));
        }

        _plan.Enqueue(new InputFrame(to, true, null));
        _plan.Enqueue(new InputFrame(to, false, null));
    }

    /// <summary>Two fingers about <paramref name="centre"/>, from one distance apart to another, then both lift.</summary>
    public void Pinch(Vector2 centre, float fromDistance, float toDistance, int steps = 12)
    {
        Vector2 Offset(float distance) => new(distance / 2f, 0f);
        var previous = fromDistance;
        _plan.Enqueue(Fingers(centre, Offset(fromDistance), TouchPhase.Began, Vector2.Zero));
        for (var i = 1; i <= steps; i++)
        {
            var distance = fromDistance + ((toDistance - fromDistance) * i / steps);
            _plan.Enqueue(Fingers(centre, Offset(distance), TouchPhase.Moved, Offset(distance) - Offset(previous)));
            previous = distance;
        }

        _plan.Enqueue(Fingers(centre, Offset(toDistance), TouchPhase.Stationary, Vector2.Zero));
        _plan.Enqueue(Fingers(centre, Offset(toDistance), TouchPhase.Ended, Vector2.Zero));
    }

    /// <summary>Reports the next planned frame, or an idle pointer where the last gesture left it.</summary>
    public void Feed(InputSource input)
    {
        ArgumentNullException.ThrowIfNull(input);
        var frame = _plan.Count > 0 ? _plan.Dequeue() : new InputFrame(_pointer, false, null);
        _pointer = frame.Pointer;
        input.BeginFrame(new InputState
        {
            PointerPosition = frame.Pointer,
            ButtonsHeld = frame.Held ? PointerButtons.Left : PointerButtons.None,
            Touches = frame.Touches,
        });
    }

    public void Clear() => _plan.Clear();

    private InputFrame Fingers(Vector2 centre, Vector2 offset, TouchPhase phase, Vector2 delta) =>
        new(_pointer, false, [new Touch(0, centre - offset, phase, -delta), new Touch(SecondFinger, centre + offset, phase, delta)]);

    private readonly record struct InputFrame(Vector2 Pointer, bool Held, Touch[]? Touches);
}

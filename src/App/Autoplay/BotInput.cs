using System.Numerics;
using Tessamoor.Engine.Input;

namespace Tessamoor.App.Autoplay;

/// <summary>
/// The bot's hands: gestures become one planned frame each, played before the frame runs. In-process they are handed
/// to the input source exactly as the window reports the mouse and fingers (every frame is reported, so nothing is held
/// by accident); with <see cref="OsHands"/> they are sent as the system's own pointer events to the game's window,
/// with a hand's timing: the pointer comes to rest before it taps, most taps press and release at once, some hold a
/// moment, and a pinch is a turn of the wheel.
/// </summary>
public sealed class BotInput(OsHands? os = null)
{
    private const int SecondFinger = 1;

    /// <summary>Every third tap on the system's pointer is a slow one, held this many frames.</summary>
    private const int SlowTapEvery = 3;
    private const int SlowTapHeldFrames = 4;

    /// <summary>Frames between two notches of the wheel, and after the last until its pinch has lifted.</summary>
    private const int NotchGapFrames = 2;
    private const int WheelSettleFrames = 15;

    /// <summary>
    /// Frames after a tap or drag on the system's pointer before the bot looks again: the window reads the events a
    /// frame late and tells a quick tap a couple of frames later still, so a look any sooner could see the tap as not
    /// yet made and make it twice.
    /// </summary>
    private const int OsSettleFrames = 6;

    private readonly Queue<InputFrame> _plan = new();
    private Vector2 _pointer;
    private int _taps;

    /// <summary>A gesture is still being played.</summary>
    public bool Busy => _plan.Count > 0;

    /// <summary>Gestures go to the window as the system's own events.</summary>
    public bool DrivesOs => os is not null;

    /// <summary>Press and release at one point: in two frames in-process, as a quick tap on a touch screen.</summary>
    public void Tap(Vector2 screen)
    {
        if (os is null)
        {
            _plan.Enqueue(new InputFrame(screen, true, null));
            _plan.Enqueue(new InputFrame(screen, false, null));
            return;
        }

        Rest(screen);
        if (++_taps % SlowTapEvery != 0)
        {
            _plan.Enqueue(new InputFrame(screen, false, null) { Click = true });
        }
        else
        {
            for (var i = 0; i < SlowTapHeldFrames; i++)
            {
                _plan.Enqueue(new InputFrame(screen, true, null));
            }

            _plan.Enqueue(new InputFrame(screen, false, null));
        }

        Settle(screen);
    }

    /// <summary>Press, move in equal steps (one frame each), hold a frame where it ends so nothing flings, release.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 12)
    {
        if (os is not null)
        {
            Rest(from);
        }

        _plan.Enqueue(new InputFrame(from, true, null));
        for (var i = 1; i <= steps; i++)
        {
            _plan.Enqueue(new InputFrame(Vector2.Lerp(from, to, (float)i / steps), true, null));
        }

        _plan.Enqueue(new InputFrame(to, true, null));
        _plan.Enqueue(new InputFrame(to, false, null));
        if (os is not null)
        {
            Settle(to);
        }
    }

    /// <summary>
    /// Two fingers about <paramref name="centre"/>, from one distance apart to another, then both lift; on the
    /// system's pointer, the wheel turned over the centre by as many notches as make the same change of size.
    /// </summary>
    public void Pinch(Vector2 centre, float fromDistance, float toDistance, int steps = 12)
    {
        if (os is not null)
        {
            Rest(centre);
            var notches = (int)MathF.Round(MathF.Log(toDistance / fromDistance) / MathF.Log(OsHands.SpreadPerNotch));
            for (var i = 0; i < Math.Abs(notches); i++)
            {
                _plan.Enqueue(new InputFrame(centre, false, null) { Wheel = Math.Sign(notches) });
                for (var gap = 0; gap < NotchGapFrames; gap++)
                {
                    _plan.Enqueue(new InputFrame(centre, false, null));
                }
            }

            for (var i = 0; i < WheelSettleFrames; i++)
            {
                _plan.Enqueue(new InputFrame(centre, false, null));
            }

            return;
        }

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

    /// <summary>Plays the next planned frame (or an idle pointer where the last gesture left it).</summary>
    public void Feed(InputSource input)
    {
        ArgumentNullException.ThrowIfNull(input);
        var frame = _plan.Count > 0 ? _plan.Dequeue() : new InputFrame(_pointer, false, null);
        _pointer = frame.Pointer;
        if (os is not null)
        {
            // The window reads these events itself, a frame later, as it reads a player's.
            os.Play(frame.Pointer, frame.Held, frame.Click, frame.Wheel);
            return;
        }

        input.BeginFrame(new InputState
        {
            PointerPosition = frame.Pointer,
            ButtonsHeld = frame.Held ? PointerButtons.Left : PointerButtons.None,
            Touches = frame.Touches,
        });
    }

    public void Clear() => _plan.Clear();

    // A hand moves to the spot and is still there a frame before it presses.
    private void Rest(Vector2 at)
    {
        _plan.Enqueue(new InputFrame(at, false, null));
        _plan.Enqueue(new InputFrame(at, false, null));
    }

    private void Settle(Vector2 at)
    {
        for (var i = 0; i < OsSettleFrames; i++)
        {
            _plan.Enqueue(new InputFrame(at, false, null));
        }
    }

    private InputFrame Fingers(Vector2 centre, Vector2 offset, TouchPhase phase, Vector2 delta) =>
        new(_pointer, false, [new Touch(0, centre - offset, phase, -delta), new Touch(SecondFinger, centre + offset, phase, delta)]);

    private readonly record struct InputFrame(Vector2 Pointer, bool Held, Touch[]? Touches)
    {
        /// <summary>Press and release at once, between two of the window's frames.</summary>
        public bool Click { get; init; }

        /// <summary>Notches of the wheel this frame: positive away from the player (zooms in).</summary>
        public int Wheel { get; init; }
    }
}

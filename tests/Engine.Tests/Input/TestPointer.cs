using System.Numerics;
using Tessamoor.Engine.Input;
using Tessamoor.Engine.Loop;

namespace Tessamoor.Engine.Tests.Input;

/// <summary>Plays a mouse (or fingers) into the input source, one reported frame per call, as a host would.</summary>
public sealed class TestPointer(HeadlessHost host, InputSource? input = null)
{
    private readonly InputSource _input = input ?? InputSource.Current;
    private PointerButtons _held;

    public Vector2 Position { get; private set; }

    public void MoveTo(Vector2 position)
    {
        Position = position;
        Frame();
    }

    public void Press(Vector2 position)
    {
        Position = position;
        _held = PointerButtons.Left;
        Frame();
    }

    public void Release()
    {
        _held = PointerButtons.None;
        Frame();
    }

    public void Release(Vector2 position)
    {
        Position = position;
        Release();
    }

    public void Tap(Vector2 position)
    {
        Press(position);
        Release();
    }

    /// <summary>Press and release between two frames, as a touchpad's quick tap reaches the host: one report, button up.</summary>
    public void QuickTap(Vector2 position)
    {
        Position = position;
        _held = PointerButtons.None;
        Frame(PointerButtons.Left, PointerButtons.Left);
    }

    /// <summary>Release the held button and press it again between two frames: one report, button still down.</summary>
    public void ReleaseAndPressAgain()
    {
        _held = PointerButtons.Left;
        Frame(PointerButtons.Left, PointerButtons.Left);
    }

    /// <summary>Press at the start, move there in equal steps, one frame each, and release at the end.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 4)
    {
        Press(from);
        for (var i = 1; i <= steps; i++)
        {
            MoveTo(Vector2.Lerp(from, to, (float)i / steps));
        }

        Release();
    }

    public void Scroll(Vector2 delta)
    {
        var state = new InputState { PointerPosition = Position, ButtonsHeld = _held, WheelDelta = delta };
        _input.BeginFrame(state);
        host.Step();
    }

    /// <summary>Reports these fingers for one frame.</summary>
    public void Touches(params Touch[] touches)
    {
        var state = new InputState { PointerPosition = Position, ButtonsHeld = _held, Touches = touches };
        _input.BeginFrame(state);
        host.Step();
    }

    private void Frame(PointerButtons pressed = PointerButtons.None, PointerButtons released = PointerButtons.None)
    {
        var state = new InputState { PointerPosition = Position, ButtonsHeld = _held, ButtonsPressed = pressed, ButtonsReleased = released };
        _input.BeginFrame(state);
        host.Step();
    }
}

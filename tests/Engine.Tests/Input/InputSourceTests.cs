/*
 * Checks how InputSource turns the state a host reports into what game code reads during a frame:
 * held levels, press and release edges, touches, wheel, text and pointer movement. Frame hands a
 * state to BeginFrame, steps the loop once and reads the source from an Update handler, while
 * Unreported steps without a new state. Calls within one test build on each other, because edges
 * come from comparing a frame with the one before. The clipboard is tested directly, without a
 * frame.
 */
using System.Numerics;
using Tessamoor.Engine.Input;
using Tessamoor.Engine.Loop;

namespace Tessamoor.Engine.Tests.Input;

public sealed class InputSourceTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// Field initializers run from top to bottom, so the host above must stay first: Current has to
    /// belong to the loop that this host creates.
    /// </summary>
    private readonly InputSource _input = InputSource.Current;

    public void Dispose() => _host.Dispose();

    /// <summary>Reports a frame and runs it, reading the source from inside the frame as game code does.</summary>
    private T Frame<T>(InputState state, Func<InputSource, T> read)
    {
        // The state must be reported before the step, as the loop handles input in a phase ahead
        // of Update, where the read takes place.
        _input.BeginFrame(state);
        var seen = default(T)!;
        // Disposed on return, so the handler of one call does not run again in the frame of the
        // next.
        using var hook = _host.Loop.AddPhaseHandler(FramePhase.Update, () => seen = read(_input));
        _host.Step();
        return seen;
    }

    /// <summary>
    /// Steps the loop without calling BeginFrame, as when the host runs a frame but has no new
    /// input to report.
    /// </summary>
    private T Unreported<T>(Func<InputSource, T> read)
    {
        var seen = default(T)!;
        using var hook = _host.Loop.AddPhaseHandler(FramePhase.Update, () => seen = read(_input));
        _host.Step();
        return seen;
    }

    private static (bool Held, bool Down, bool Up) Keys(InputSource s, Key key) => (s.GetKey(key), s.GetKeyDown(key), s.GetKeyUp(key));

    [Fact]
    public void Presses_and_releases_are_derived_from_held_levels()
    {
        Key[] enter = [Key.Enter];
        // Four frames give the full cycle. Down is true in the first held frame and false in the
        // second, though the key is still held. Up is true in the first frame without the key and
        // false in the one after.
        Assert.Equal((true, true, false), Frame(new InputState { KeysHeld = enter }, s => Keys(s, Key.Enter)));
        Assert.Equal((true, false, false), Frame(new InputState { KeysHeld = enter }, s => Keys(s, Key.Enter)));
        Assert.Equal((false, false, true), Frame(default, s => Keys(s, Key.Enter)));
        Assert.Equal((false, false, false), Frame(default, s => Keys(s, Key.Enter)));

        Assert.Equal((true, true), Frame(new InputState { ButtonsHeld = PointerButtons.Left | PointerButtons.Right }, s => (s.GetButtonDown(PointerButtons.Left), s.GetButton(PointerButtons.Right))));
        // Left is missing from the held set and Right is still in it, so a release is derived for
        // Left alone.
        Assert.Equal((false, true, false), Frame(new InputState { ButtonsHeld = PointerButtons.Right }, s => (s.GetButton(PointerButtons.Left), s.GetButtonUp(PointerButtons.Left), s.GetButtonUp(PointerButtons.Right))));
    }

    [Fact]
    public void A_press_and_release_reported_together_read_as_both_edges_with_the_button_up()
    {
        // ButtonsHeld stays empty, so comparing levels with the previous frame would show nothing.
        // The tap is known from the explicit pressed and released sets.
        var tap = new InputState { ButtonsPressed = PointerButtons.Left, ButtonsReleased = PointerButtons.Left };
        Assert.Equal((false, true, true), Frame(tap, s => (s.GetButton(PointerButtons.Left), s.GetButtonDown(PointerButtons.Left), s.GetButtonUp(PointerButtons.Left))));
        Assert.Equal((false, false, false), Frame(default, s => (s.GetButton(PointerButtons.Left), s.GetButtonDown(PointerButtons.Left), s.GetButtonUp(PointerButtons.Left))));
    }

    [Fact]
    public void A_frame_the_host_did_not_report_keeps_levels_but_drops_edges()
    {
        Key[] ctrl = [Key.LeftControl];
        // The two touches differ in what the next, unreported frame makes of them: the begun one
        // stays and becomes Stationary, the ended one is gone, so the count falls from 2 to 1.
        Touch[] touches = [new(1, new Vector2(10, 10), TouchPhase.Began), new(2, new Vector2(50, 50), TouchPhase.Ended)];
        var reported = Frame(
            new InputState { KeysHeld = ctrl, ButtonsHeld = PointerButtons.Left, WheelDelta = new Vector2(0, 1), TypedText = "你好", Touches = touches, PointerPosition = new Vector2(5, 5) },
            s => (s.GetKeyDown(Key.LeftControl), s.GetButtonDown(PointerButtons.Left), s.WheelDelta.Y, s.TypedText, s.TouchCount, s.PointerDelta));
        // The pointer delta is (5, 5) because the pointer starts at (0, 0) and the first report
        // puts it at (5, 5).
        Assert.Equal((true, true, 1f, "你好", 2, new Vector2(5, 5)), reported);

        var next = Unreported(s => (s.ControlHeld, s.GetKeyDown(Key.LeftControl), s.GetButton(PointerButtons.Left), s.GetButtonDown(PointerButtons.Left), s.WheelDelta.Y, s.TypedText, s.TouchCount, s.GetTouch(0).Phase, s.PointerDelta, s.PointerPosition));
        // Held key, held button and position carry over. Press edges, wheel, text and pointer
        // delta belong to a single frame and are cleared.
        Assert.Equal((true, false, true, false, 0f, string.Empty, 1, TouchPhase.Stationary, Vector2.Zero, new Vector2(5, 5)), next);
    }

    [Fact]
    public void Touches_beyond_the_limit_are_dropped_and_reading_past_the_count_fails()
    {
        var many = new Touch[InputSource.MaxTouches + 3];
        for (var i = 0; i < many.Length; i++)
        {
            many[i] = new Touch(i, new Vector2(i, i), TouchPhase.Began);
        }

        Assert.Equal(InputSource.MaxTouches, Frame(new InputState { Touches = many }, s => s.TouchCount));
        // Valid indexes end at MaxTouches - 1, so this is the first one past the end.
        Assert.Throws<ArgumentOutOfRangeException>(() => _input.GetTouch(InputSource.MaxTouches));
    }

    [Fact]
    public void Copying_writes_the_clipboard_and_tells_the_backend()
    {
        var written = new List<string>();
        _input.ClipboardWritten += written.Add;
        // Setting the text directly does not raise ClipboardWritten: the list checked at the end
        // holds the copied text alone. The event thus reports what the game copied, not what came
        // from the system.
        _input.ClipboardText = "from the system";
        Assert.Equal("from the system", _input.ClipboardText);

        _input.CopyToClipboard("复制");

        Assert.Equal("复制", _input.ClipboardText);
        Assert.Equal(["复制"], written);
    }
}

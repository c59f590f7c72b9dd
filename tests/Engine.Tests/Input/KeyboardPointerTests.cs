/*
 * Drives InputSource with hand-made frames to check when the keyboard takes the pointer from the
 * mouse and when it gives it back. Frame reports a mouse position and the held keys, then returns
 * the resulting pointer, keyboard cursor and left-button edges. State carries over from one Frame
 * call to the next, so the order of calls within a test matters.
 */
using System.Numerics;
using Tessamoor.Engine.Input;
using Tessamoor.Engine.Loop;

namespace Tessamoor.Engine.Tests.Input;

public sealed class KeyboardPointerTests : IDisposable
{
    private static readonly Vector2 Mouse = new(500f, 800f);
    /// <summary>
    /// Initializers run in written order, so the host is constructed before InputSource.Current is
    /// read.
    /// </summary>
    private readonly HeadlessHost _host = new();
    private readonly InputSource _input = InputSource.Current;

    public void Dispose() => _host.Dispose();

    private (Vector2 Pointer, Vector2? Cursor, bool Down, bool Up) Frame(Vector2 mouse, params Key[] keys)
    {
        _input.BeginFrame(new InputState { PointerPosition = mouse, KeysHeld = keys });
        return (_input.PointerPosition, _input.KeyboardCursor, _input.GetButtonDown(PointerButtons.Left), _input.GetButtonUp(PointerButtons.Left));
    }

    [Fact]
    public void Shift_and_the_arrows_take_the_pointer_and_move_it_ctrl_moves_it_further_and_space_presses_there()
    {
        // Until Shift and an arrow have taken the pointer, neither Space nor a bare arrow has any
        // effect on it.
        Assert.Equal((Mouse, (Vector2?)null, false, false), Frame(Mouse, Key.Space));
        Assert.Equal((Mouse, (Vector2?)null, false, false), Frame(Mouse, Key.Right));

        var moved = Frame(Mouse, Key.LeftShift, Key.Right);
        Assert.Equal(Mouse + new Vector2(KeyboardCursorSteps.Slow, 0f), moved.Pointer);
        Assert.Equal(moved.Pointer, moved.Cursor);
        var further = Frame(Mouse, Key.RightShift, Key.LeftControl, Key.Up);
        // The slow step right is kept and the fast step up adds to y, both counted from the
        // mouse's starting point.
        var at = Mouse + new Vector2(KeyboardCursorSteps.Slow, KeyboardCursorSteps.Fast);
        Assert.Equal(at, further.Pointer);

        Assert.Equal((at, (Vector2?)at, true, false), Frame(Mouse, Key.Space));
        // Letting go of Space gives the button-up edge, while the cursor stays since the reported
        // mouse has not moved.
        Assert.Equal((at, (Vector2?)at, false, true), Frame(Mouse));
    }

    [Fact]
    public void Moving_the_mouse_gives_the_pointer_back()
    {
        Frame(Mouse, Key.LeftShift, Key.Left);
        Assert.NotNull(Frame(Mouse).Cursor);

        // Space is held in the very frame the mouse moves, which shows that the mouse wins and no
        // press is made.
        var (pointer, cursor, down, _) = Frame(Mouse + new Vector2(30f, 0f), Key.Space);

        Assert.Null(cursor);
        Assert.Equal(Mouse + new Vector2(30f, 0f), pointer);
        Assert.False(down);
    }
}

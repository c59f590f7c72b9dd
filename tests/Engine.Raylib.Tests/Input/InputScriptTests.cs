/*
 * Parses small gesture scripts and checks the mouse they give for a frame number: pointer, held
 * button, wheel and typed text. A script line is a frame, a gesture and its arguments; a malformed
 * one must throw with its line or reason.
 */
using System.Numerics;
using Tessamoor.Engine.Input;
using Tessamoor.Engine.Raylib.Input;

namespace Tessamoor.Engine.Raylib.Tests.Input;

public sealed class InputScriptTests
{
    /// <summary>
    /// Lies on no gesture's path, so getting it back shows that the script left the pointer alone.
    /// </summary>
    private static readonly Vector2 Rest = new(-1, -1);

    [Fact]
    public void Gestures_become_the_mouse_of_their_frames_and_the_pointer_rests_where_they_leave_it()
    {
        var script = InputScript.Parse("""
            # a comment, then gestures out of order
            40 drag 100 100 200 100 2
            10 tap 540 960
            70 wheel 300 400 -2
            80 type +
            """);

        // The tap at frame 10 is written after the drag at 40, so this shows that frame order
        // counts, not line order.
        Assert.Equal(new Vector2(540, 960), script.FirstPointer);
        Assert.Equal(PointerButtons.Left, script.At(10, Rest).Held);
        Assert.Equal((new Vector2(540, 960), PointerButtons.None), (script.At(11, Rest).Pointer, script.At(11, Rest).Held));
        Assert.Equal(Rest, script.At(12, Rest).Pointer);

        // Two frames of travel move 50 a frame over frames 40 to 42. The button stays down through
        // 43 and is up at 44, with the pointer still at the end.
        var drag = Enumerable.Range(40, 5).Select(f => script.At(f, Rest)).ToArray();
        Assert.Equal([100f, 150f, 200f, 200f, 200f], drag.Select(s => s.Pointer.X));
        Assert.Equal([true, true, true, true, false], drag.Select(s => s.Held == PointerButtons.Left));

        Assert.Equal((new Vector2(300, 400), -2f), (script.At(70, Rest).Pointer, script.At(70, Rest).Wheel));
        Assert.Equal(0f, script.At(71, Rest).Wheel);
        Assert.Equal("+", script.At(80, Rest).Typed);
        Assert.Equal(80, script.LastFrame);
    }

    [Fact]
    public void A_right_drag_holds_the_right_button()
    {
        var script = InputScript.Parse("5 rightdrag 0 0 10 0 1");
        Assert.Equal([PointerButtons.Right, PointerButtons.Right, PointerButtons.Right, PointerButtons.None], Enumerable.Range(5, 4).Select(f => script.At(f, Rest).Held));
    }

    [Theory]
    [InlineData("0 tap 1 2", "line 1")]
    [InlineData("tap 1 2", "line 1")]
    [InlineData("\n\n3 tap 1", "line 3")]
    [InlineData("3 tap 1 x", "needs a number")]
    [InlineData("3 swipe 1 2", "unknown gesture \"swipe\"")]
    [InlineData("3 drag 1 2 3 4 0", "frame count")]
    [InlineData("3 wheel 1 2 NaN", "needs a number")]
    [InlineData("3 stick 2 0", "-1 to 1")]
    public void A_malformed_line_is_refused_with_its_line_and_reason(string text, string reason)
    {
        var error = Assert.Throws<FormatException>(() => InputScript.Parse(text));
        Assert.Contains(reason, error.Message, StringComparison.Ordinal);
    }
}

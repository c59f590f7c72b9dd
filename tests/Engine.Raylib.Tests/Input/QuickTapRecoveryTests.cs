/*
 * Checks that QuickTapRecovery reports a tap which the polled button level missed, using the press
 * and release edges drained since the last frame. One instance is called once per frame and keeps
 * state between calls, so a press in one frame can pair with a release in the next.
 */
using Tessamoor.Engine.Raylib.Input;

namespace Tessamoor.Engine.Raylib.Tests.Input;

public sealed class QuickTapRecoveryTests
{
    // Each frame: the level the window read, then the system's edges since the last frame (P press, R release).
    public static TheoryData<string, (bool Level, string Edges)[], bool[]> Frames() => new()
    {
        { "a press and release in one poll", [(false, "PR")], [true] },
        { "the press drained a frame before its release, the level never down", [(false, "P"), (false, "R")], [false, true] },
        { "a click the level showed", [(false, "P"), (true, ""), (true, "R"), (false, "")], [false, false, false, false] },
        { "both edges drained while the level already shows the press", [(true, "PR"), (false, "")], [false, false] },
        { "two taps in one poll count once", [(false, "PRPR")], [true] },
        { "a release without its press", [(false, "R")], [false] },
    };

    [Theory]
    [MemberData(nameof(Frames))]
    public void A_release_whose_press_the_level_never_showed_is_a_lost_tap(string what, (bool Level, string Edges)[] frames, bool[] expected)
    {
        var recovery = new QuickTapRecovery();
        // "PR" becomes [true, false]. ToArray runs the stateful calls once and in order; a lazy
        // sequence would run them again when the failure message is built.
        var lost = frames.Select(f => recovery.Frame(f.Level, f.Edges.Select(c => c == 'P').ToList(), inWindow: true)).ToArray();
        Assert.True(expected.SequenceEqual(lost), $"{what}: [{string.Join(", ", lost)}]");
    }

    [Fact]
    public void Edges_outside_the_window_are_never_a_tap()
    {
        var recovery = new QuickTapRecovery();
        Assert.False(recovery.Frame(false, [true, false], inWindow: false));
        // The same edges count once inside the window, so the ignored pair left nothing behind
        // that blocks them.
        Assert.True(recovery.Frame(false, [true, false], inWindow: true));
    }
}

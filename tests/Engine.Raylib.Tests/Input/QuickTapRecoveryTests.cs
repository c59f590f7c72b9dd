/*
 * Feeds the recovery one frame at a time, with the button level the window read and the system's
 * edges, and checks on which frame it reports a tap that the level missed. It carries state from
 * call to call, so the order of frames matters and each test starts with a new one.
 */
using Tessamoor.Engine.Raylib.Input;

namespace Tessamoor.Engine.Raylib.Tests.Input;

public sealed class QuickTapRecoveryTests
{
    // Each frame: the level the window read, then the system's edges since the last frame (P press, R release). A lost
    // tap is told once the level has had its grace frames to show the press.
    public static TheoryData<string, (bool Level, string Edges)[], bool[]> Frames() => new()
    {
        { "a press and release in one poll", [(false, "PR"), (false, ""), (false, "")], [false, false, true] },
        { "the press drained a frame before its release, the level never down", [(false, "P"), (false, "R"), (false, "")], [false, false, true] },
        { "a click the level showed", [(false, "P"), (true, ""), (true, "R"), (false, ""), (false, "")], [false, false, false, false, false] },
        { "both edges drained while the level already shows the press", [(true, "PR"), (false, ""), (false, "")], [false, false, false] },
        { "two taps in one poll count once", [(false, "PRPR"), (false, ""), (false, ""), (false, "")], [false, false, true, false] },
        { "a release without its press", [(false, "R"), (false, ""), (false, "")], [false, false, false] },
        { "the level showed the click before the system's edges were drained", [(true, ""), (false, ""), (false, "PR"), (false, ""), (false, "")], [false, false, false, false, false] },
        { "the edges drained a frame before the level showed the click", [(false, "PR"), (true, ""), (false, ""), (false, "")], [false, false, false, false] },
        { "a quick tap after a slow one", [(true, ""), (false, ""), (false, "PR"), (false, ""), (false, ""), (false, "PR"), (false, ""), (false, "")], [false, false, false, false, false, false, false, true] },
    };

    /// <summary>
    /// In the first row both edges come in frame 0 and the level stays up, so the tap is told in
    /// frame 2. If the level shows the press in frame 1 instead, nothing is told.
    /// </summary>
    [Theory]
    [MemberData(nameof(Frames))]
    public void A_release_whose_press_the_level_never_showed_is_a_lost_tap(string what, (bool Level, string Edges)[] frames, bool[] expected)
    {
        var recovery = new QuickTapRecovery();
        // ToArray feeds the frames once and in order; left lazy, the comparison and the message
        // would each feed them again and change the recovery's state.
        var lost = frames.Select(f => recovery.Frame(f.Level, f.Edges.Select(c => c == 'P').ToList(), inWindow: true)).ToArray();
        Assert.True(expected.SequenceEqual(lost), $"{what}: [{string.Join(", ", lost)}]");
    }

    [Fact]
    public void Edges_outside_the_window_are_never_a_tap()
    {
        var recovery = new QuickTapRecovery();
        Assert.False(recovery.Frame(false, [true, false], inWindow: false));
        // The pointer is back inside for the two frames in which a tap would be told, so what
        // counts is where it was when the edges came.
        Assert.False(recovery.Frame(false, [], inWindow: true));
        Assert.False(recovery.Frame(false, [], inWindow: true));
        // The same edges inside the window are told two frames later, so the ignored click left
        // nothing behind that hides or hastens a real one.
        Assert.False(recovery.Frame(false, [true, false], inWindow: true));
        Assert.False(recovery.Frame(false, [], inWindow: true));
        Assert.True(recovery.Frame(false, [], inWindow: true));
    }
}

namespace Tessamoor.Engine.Raylib.Input;

/// <summary>
/// Finds the taps the window's button level never showed: a press and release the system delivered between two
/// polls. It follows the system's own button edges and the level the window read each frame; a release whose press
/// the level never showed down was such a tap.
/// </summary>
internal sealed class QuickTapRecovery
{
    private bool _pressPending;
    private bool _levelShowedPress;

    /// <summary>
    /// Takes one frame: the level read this frame, then the edges that arrived since the last frame (true for a press).
    /// Returns whether a tap was lost in between. Edges while <paramref name="inWindow"/> is false are someone
    /// else's and never count.
    /// </summary>
    public bool Frame(bool levelDown, IReadOnlyList<bool> edges, bool inWindow)
    {
        if (levelDown)
            _levelShowedPress = true;
        var lost = false;
        for (var i = 0; i < edges.Count; i++)
        {
            if (edges[i])
            {
                _pressPending = inWindow;
                _levelShowedPress = levelDown;
            }
            else
            {
                lost |= _pressPending && !_levelShowedPress;
                _pressPending = false;
            }
        }
        return lost;
    }
}

namespace Tessamoor.Engine.Raylib.Input;

/// <summary>
/// Finds the taps the window's button level never showed: a press and release the system delivered between two
/// polls. It follows the system's own button edges and the level the window read each frame. The two come on separate
/// connections and either can be a frame or two ahead, so a system press counts as seen when the level went down
/// within <see cref="GraceFrames"/> frames of it, before or after; a released press the level never showed within
/// that time was a lost tap. Waiting out that time costs a quick tap two frames and keeps a slow one from counting twice.
/// </summary>
internal sealed class QuickTapRecovery
{
    public const int GraceFrames = 2;

    private int _frame;
    private int _levelPressFrame = int.MinValue / 2;
    private bool _levelWasDown;

    // The one system press not yet matched to the level: taps drained together in one poll count once.
    private bool _pending;
    private int _pendingFrame;
    private bool _pendingReleased;

    /// <summary>
    /// Takes one frame: the level read this frame, then the edges that arrived since the last frame (true for a press).
    /// Returns whether a tap was lost. Edges while <paramref name="inWindow"/> is false are someone else's and never count.
    /// </summary>
    public bool Frame(bool levelDown, IReadOnlyList<bool> edges, bool inWindow)
    {
        _frame++;
        if (levelDown && !_levelWasDown)
        {
            _levelPressFrame = _frame;
            // The level caught up with a press the system had already sent: it was seen.
            if (_pending && _frame - _pendingFrame <= GraceFrames)
                _pending = false;
        }
        _levelWasDown = levelDown;

        for (var i = 0; i < edges.Count; i++)
        {
            if (edges[i])
            {
                if (_pending || !inWindow)
                    continue;
                // A press whose level went down a moment ago (or is down) was seen already.
                if (levelDown || _frame - _levelPressFrame <= GraceFrames)
                    continue;
                _pending = true;
                _pendingFrame = _frame;
                _pendingReleased = false;
            }
            else if (_pending)
            {
                _pendingReleased = true;
            }
        }

        if (_pending && _pendingReleased && _frame - _pendingFrame >= GraceFrames)
        {
            _pending = false;
            return true;
        }
        return false;
    }
}

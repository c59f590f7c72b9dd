using System.Numerics;
using Tessamoor.Engine.Platform;

namespace Tessamoor.Engine.Input;

/// <summary>Game pixels the keyboard's cursor moves a frame: with Shift and an arrow, and with Ctrl as well.</summary>
public static class KeyboardCursorSteps
{
    public const float Slow = 4f;
    public const float Fast = 40f;
}

/// <summary>
/// Turns the keyboard into the pointer: Shift with an arrow key moves a cursor over the screen (Ctrl as well moves it
/// ten times as far a frame), and Space holds the pointer's button where it is. The keyboard takes the pointer when
/// the cursor first moves and gives it back when the mouse moves.
/// </summary>
internal sealed class KeyboardPointer
{
    private Vector2 _lastMouse;
    private bool _seenMouse;

    public bool Active { get; private set; }

    public Vector2 Cursor { get; private set; }

    /// <summary>Reads the frame's keys; while <see cref="Active"/>, <see cref="Cursor"/> is the pointer and Space its button.</summary>
    public void Update(bool[] keys, Vector2 mouse)
    {
        var mouseMoved = _seenMouse && Vector2.DistanceSquared(mouse, _lastMouse) > 4f;
        _lastMouse = mouse;
        _seenMouse = true;
        var shift = keys[(int)Key.LeftShift] || keys[(int)Key.RightShift];
        var direction = new Vector2(
            (keys[(int)Key.Right] ? 1f : 0f) - (keys[(int)Key.Left] ? 1f : 0f),
            (keys[(int)Key.Up] ? 1f : 0f) - (keys[(int)Key.Down] ? 1f : 0f));
        if (mouseMoved)
        {
            Active = false;
        }

        if (!shift || direction == Vector2.Zero)
        {
            return;
        }

        if (!Active)
        {
            Active = true;
            Cursor = mouse;
        }

        var fast = keys[(int)Key.LeftControl] || keys[(int)Key.RightControl];
        Cursor = Vector2.Clamp(Cursor + (direction * (fast ? KeyboardCursorSteps.Fast : KeyboardCursorSteps.Slow)), Vector2.Zero, new Vector2(Screen.Width - 1, Screen.Height - 1));
    }

    /// <summary>Whether the keyboard holds the pointer's button this frame.</summary>
    public static bool Pressing(bool[] keys) => keys[(int)Key.Space];
}

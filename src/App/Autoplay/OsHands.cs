using System.Numerics;
using Tessamoor.Engine.Raylib.Hosting;
using Tessamoor.Engine.Raylib.Input;

namespace Tessamoor.App.Autoplay;

/// <summary>
/// The bot's hands on the system's pointer: each planned frame becomes the pointer events that make it (a move, a
/// press or release, a quick click, wheel notches), sent to the X server at the screen pixel where the window shows
/// that game pixel.
/// </summary>
public sealed class OsHands(OsPointer pointer, RaylibHost host) : IDisposable
{
    public const float SpreadPerNotch = OsPointer.WheelSpreadPerNotch;

    private (int X, int Y)? _at;
    private bool _held;
    private bool _focused;

    public void Play(Vector2 game, bool held, bool click, int wheel)
    {
        if (!_focused)
        {
            // Events of a pointer the window does not believe it holds are someone else's; it is given the focus first.
            RaylibHost.FocusWindow();
            _focused = true;
        }

        var at = host.GameToScreen(game);
        if (_at != at)
        {
            pointer.MoveTo(at.X, at.Y);
            _at = at;
        }

        if (click)
        {
            if (_held)
            {
                pointer.Left(false);
                _held = false;
            }

            pointer.QuickClick();
        }
        else if (held != _held)
        {
            pointer.Left(held);
            _held = held;
        }

        for (var i = 0; i < Math.Abs(wheel); i++)
        {
            pointer.WheelNotch(wheel > 0);
        }

        pointer.Sync();
    }

    /// <summary>Lets go of a button still held, so the system's pointer is left as a hand leaves it.</summary>
    public void Dispose()
    {
        if (_held)
        {
            pointer.Left(false);
            pointer.Sync();
            _held = false;
        }

        pointer.Dispose();
    }
}

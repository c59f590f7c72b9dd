using System.Runtime.InteropServices;

namespace Tessamoor.Engine.Raylib.Input;

/// <summary>
/// Sends pointer events to the X server as if a hand moved the mouse (the XTest extension): they reach the game's
/// window, and anything under it, exactly as a player's do. Positions are screen pixels.
/// </summary>
public sealed partial class OsPointer : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const string XTest = "libXtst.so.6";
    private const int WheelUp = 4;
    private const int WheelDown = 5;

    /// <summary>How much one notch of the wheel spreads the window's pinch, so a hand can turn a pinch into notches.</summary>
    public const float WheelSpreadPerNotch = PinchEmulator.SpreadPerNotch;

    private nint _display;

    private OsPointer(nint display) => _display = display;

    /// <summary>A pointer on the default display, or null with <paramref name="why"/> there is none to drive.</summary>
    public static OsPointer? TryOpen(out string why)
    {
        if (!OperatingSystem.IsLinux())
        {
            why = "this system has no X server";
            return null;
        }
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            why = "there is no X server (DISPLAY is not set)";
            return null;
        }
        try
        {
            var display = XOpenDisplay(0);
            if (display == 0)
            {
                why = $"the X server at DISPLAY={Environment.GetEnvironmentVariable("DISPLAY")} could not be reached";
                return null;
            }
            if (!XTestQueryExtension(display, out _, out _, out _, out _))
            {
                XCloseDisplay(display);
                why = "the X server has no XTest extension to send pointer events through";
                return null;
            }
            why = string.Empty;
            return new OsPointer(display);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            why = $"the X libraries are missing ({ex.Message})";
            return null;
        }
    }

    public void MoveTo(int x, int y) => XTestFakeMotionEvent(Connection, -1, x, y, 0);

    /// <summary>Presses (or releases) the left button.</summary>
    public void Left(bool press) => XTestFakeButtonEvent(Connection, 1, press ? 1 : 0, 0);

    /// <summary>Press and release in one go, as a touchpad's tap or a quick click reaches the server.</summary>
    public void QuickClick()
    {
        Left(true);
        Left(false);
    }

    /// <summary>One notch of the wheel: away from the player (positive) or towards.</summary>
    public void WheelNotch(bool away)
    {
        var button = away ? WheelUp : WheelDown;
        XTestFakeButtonEvent(Connection, (uint)button, 1, 0);
        XTestFakeButtonEvent(Connection, (uint)button, 0, 0);
    }

    /// <summary>Waits until the server has taken every event sent, so the window can read them in its next poll.</summary>
    public void Sync() => XSync(Connection, 0);

    public void Dispose()
    {
        if (_display != 0)
        {
            XCloseDisplay(_display);
            _display = 0;
        }
    }

    private nint Connection => _display != 0 ? _display : throw new ObjectDisposedException(nameof(OsPointer));

    [LibraryImport(X11)]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport(X11)]
    private static partial int XSync(nint display, int discard);

    [LibraryImport(XTest)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool XTestQueryExtension(nint display, out int eventBase, out int errorBase, out int major, out int minor);

    [LibraryImport(XTest)]
    private static partial int XTestFakeMotionEvent(nint display, int screen, int x, int y, nuint delay);

    [LibraryImport(XTest)]
    private static partial int XTestFakeButtonEvent(nint display, uint button, int isPress, nuint delay);
}

using System.Runtime.InteropServices;
using Tessamoor.Engine.Raylib.Input;

namespace Tessamoor.Engine.Raylib.Tests.Input;

/// <summary>A test that talks to the X server in-process: it needs DISPLAY (test.sh sets one through xvfb-run).</summary>
public sealed class XDisplayFactAttribute : FactAttribute
{
    public XDisplayFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "No X display: run the suite through test.sh, which uses xvfb-run.";
    }
}

public sealed class X11ButtonEventsTests
{
    [XDisplayFact]
    public void A_press_and_release_sent_together_arrive_as_two_edges_in_order()
    {
        using var events = X11ButtonEvents.TryOpen();
        Assert.NotNull(events);

        var display = XOpenDisplay(0);
        Assert.NotEqual(0, display);
        try
        {
            // A touchpad tap reaches the server as a press and a release in one go; XTest sends the same.
            var edges = QuickClickEdges(display, events);

            Assert.Equal([true, false], edges);
            var recovery = new QuickTapRecovery();
            var lost = recovery.Frame(levelDown: false, edges, inWindow: true);
            for (var i = 0; i < QuickTapRecovery.GraceFrames; i++)
                lost |= recovery.Frame(levelDown: false, [], inWindow: true);
            Assert.True(lost);
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    [XDisplayFact]
    public void A_quick_click_on_a_window_that_takes_presses_still_brings_its_release()
    {
        using var events = X11ButtonEvents.TryOpen();
        Assert.NotNull(events);

        var display = XOpenDisplay(0);
        Assert.NotEqual(0, display);
        var window = XCreateSimpleWindow(display, XDefaultRootWindow(display), 0, 0, 200, 200, 0, 0, 0);
        try
        {
            // A client that takes button presses under the pointer makes the press start the server's implicit grab,
            // as the game's own window does; raw events announced for XInput 2.0 would then stop at the release.
            XSelectInput(display, window, ButtonPressMask | ButtonReleaseMask);
            XMapRaised(display, window);
            XSync(display, 0);
            var edges = QuickClickEdges(display, events, () =>
            {
                XTestFakeMotionEvent(display, 0, 100, 100, 0);
                XSync(display, 0);
                Thread.Sleep(50);
            });

            Assert.Equal([true, false], edges);
        }
        finally
        {
            XDestroyWindow(display, window);
            XCloseDisplay(display);
        }
    }

    // A press and a release sent in one go, and the edges the watcher saw of them. The X server is shared with the
    // suite's other windows, so a click they disturb is sent again, up to three times. What the step before the click
    // brings (a pointer move) is drained and forgotten.
    private static List<bool> QuickClickEdges(nint display, X11ButtonEvents events, Action? before = null)
    {
        var edges = new List<bool>();
        for (var attempt = 0; attempt < 3 && edges.Count != 2; attempt++)
        {
            edges.Clear();
            if (before is not null)
            {
                before();
                events.Drain(edges);
                edges.Clear();
            }

            XTestFakeButtonEvent(display, 1, 1, 0);
            XTestFakeButtonEvent(display, 1, 0, 0);
            XSync(display, 0);
            for (var i = 0; i < 400 && edges.Count < 2; i++)
            {
                events.Drain(edges);
                Thread.Sleep(5);
            }
        }

        return edges;
    }

    private const long ButtonPressMask = 1 << 2;
    private const long ButtonReleaseMask = 1 << 3;

    [DllImport("libX11.so.6")]
    private static extern nint XDefaultRootWindow(nint display);

    [DllImport("libX11.so.6")]
    private static extern nint XCreateSimpleWindow(nint display, nint parent, int x, int y, uint width, uint height, uint borderWidth, nuint border, nuint background);

    [DllImport("libX11.so.6")]
    private static extern int XSelectInput(nint display, nint window, long mask);

    [DllImport("libX11.so.6")]
    private static extern int XMapRaised(nint display, nint window);

    [DllImport("libX11.so.6")]
    private static extern int XDestroyWindow(nint display, nint window);

    [DllImport("libXtst.so.6")]
    private static extern int XTestFakeMotionEvent(nint display, int screen, int x, int y, nuint delay);

    [DllImport("libX11.so.6")]
    private static extern nint XOpenDisplay(nint name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(nint display);

    [DllImport("libX11.so.6")]
    private static extern int XSync(nint display, int discard);

    [DllImport("libXtst.so.6")]
    private static extern int XTestFakeButtonEvent(nint display, uint button, int isPress, nuint delay);
}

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
            // A touchpad tap reaches the server as a press and a release in one go; XTest sends the same. The X
            // server is shared with the suite's other windows, so a tap they disturb is sent again, up to three times.
            var edges = new List<bool>();
            for (var attempt = 0; attempt < 3 && edges.Count != 2; attempt++)
            {
                edges.Clear();
                XTestFakeButtonEvent(display, 1, 1, 0);
                XTestFakeButtonEvent(display, 1, 0, 0);
                XSync(display, 0);
                for (var i = 0; i < 400 && edges.Count < 2; i++)
                {
                    events.Drain(edges);
                    Thread.Sleep(5);
                }
            }

            Assert.Equal([true, false], edges);
            Assert.True(new QuickTapRecovery().Frame(levelDown: false, edges, inWindow: true));
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    [DllImport("libX11.so.6")]
    private static extern nint XOpenDisplay(nint name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(nint display);

    [DllImport("libX11.so.6")]
    private static extern int XSync(nint display, int discard);

    [DllImport("libXtst.so.6")]
    private static extern int XTestFakeButtonEvent(nint display, uint button, int isPress, nuint delay);
}

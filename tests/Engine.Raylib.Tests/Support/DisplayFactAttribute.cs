namespace Tessamoor.Engine.Raylib.Tests.Support;

/// <summary>A test that needs a display: a DISPLAY, or xvfb-run to make one. Skipped, saying why, without either.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (!WindowRun.HasDisplay && WindowRun.XvfbRun is null)
            Skip = "No display: DISPLAY is not set and xvfb-run is not installed (apt-get install xvfb xauth).";
    }
}

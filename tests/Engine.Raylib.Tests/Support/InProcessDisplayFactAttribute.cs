namespace Tessamoor.Engine.Raylib.Tests.Support;

/// <summary>A test that opens a window in its own process, so it needs a DISPLAY (the test script gives one under Xvfb).</summary>
public sealed class InProcessDisplayFactAttribute : FactAttribute
{
    public InProcessDisplayFactAttribute()
    {
        if (!WindowRun.HasDisplay)
            Skip = "No DISPLAY: run the tests through ./test.sh, which starts Xvfb.";
    }
}

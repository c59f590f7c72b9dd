namespace Tessamoor.Engine.Raylib.Tests.Support;

/// <summary>A test that opens a window in the test process itself, so it needs DISPLAY (./test.sh gives one).</summary>
public sealed class LiveDisplayFactAttribute : FactAttribute
{
    public LiveDisplayFactAttribute()
    {
        if (!WindowRun.HasDisplay)
            Skip = LiveDisplay.Missing;
    }
}

/// <summary>A table of cases that open a window in the test process itself, so they need DISPLAY.</summary>
public sealed class LiveDisplayTheoryAttribute : TheoryAttribute
{
    public LiveDisplayTheoryAttribute()
    {
        if (!WindowRun.HasDisplay)
            Skip = LiveDisplay.Missing;
    }
}

internal static class LiveDisplay
{
    public const string Missing = "No DISPLAY: run through ./test.sh, or under xvfb-run.";
}

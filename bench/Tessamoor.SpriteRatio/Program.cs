using System.Globalization;
using Raylib_cs;
using Tessamoor.SpriteRatio;

// Draws the same sprites through the engine and through raw raylib calls, alternating in one window,
// and prints the cost of each side per sprite count.
var counts = args.Length > 0
    ? args.Select(a => int.Parse(a, CultureInfo.InvariantCulture)).ToArray()
    : [100, 1_000, 10_000, 50_000];

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.VSyncHint);
Raylib.InitWindow(RatioRun.Width, RatioRun.Height, "Tessamoor sprite ratio");
try
{
    using var run = new RatioRun();
    // One unprinted pass at the smallest count first, so both sides are measured with the runtime's optimized
    // code rather than while its first compilations are still being replaced.
    foreach (var motion in Enum.GetValues<Motion>())
        run.Measure(counts.Min(), motion);
    Thread.Sleep(500);
    Console.WriteLine(RatioRow.Header);
    foreach (var motion in Enum.GetValues<Motion>())
    {
        foreach (var count in counts)
            Console.WriteLine(run.Measure(count, motion).ToString());
    }
}
finally
{
    Raylib.CloseWindow();
}

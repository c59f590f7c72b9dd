using System.Diagnostics;
using System.Globalization;

namespace Tessamoor.App;

/// <summary>
/// The profile's line about a level opened with <c>--level</c>: how long its scene took to show whole once it began to
/// load (the authored fade before that left out), the longest frame from then to the end of the run, and the process's
/// resident memory at the end and at its peak.
/// </summary>
internal static class LevelShownFigures
{
    public static string Line(string level, long sceneEnteredAt, long shownAt, double longestFrameSeconds)
    {
        using var process = Process.GetCurrentProcess();
        process.Refresh();
        var shown = Stopwatch.GetElapsedTime(sceneEnteredAt, shownAt).TotalSeconds;
        return string.Create(CultureInfo.InvariantCulture,
            $"level {level}: shown {shown:0.000} s after its scene was entered, longest frame {longestFrameSeconds * 1000d:0} ms, resident {process.WorkingSet64 / 1048576d:0} MB (peak {process.PeakWorkingSet64 / 1048576d:0} MB, managed heap {GC.GetGCMemoryInfo().HeapSizeBytes / 1048576d:0} MB, {GC.CollectionCount(2)} full collections)");
    }
}

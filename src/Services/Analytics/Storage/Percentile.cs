namespace Tessamoor.Services.Analytics.Storage;

/// <summary>Percentiles by linear interpolation between the closest ranks, as spreadsheets reckon them.</summary>
internal static class Percentile
{
    public static double Of(IReadOnlyList<double> sorted, double fraction)
    {
        if (sorted.Count == 0)
        {
            return 0;
        }

        var rank = fraction * (sorted.Count - 1);
        var below = (int)Math.Floor(rank);
        var above = Math.Min(below + 1, sorted.Count - 1);
        return sorted[below] + ((rank - below) * (sorted[above] - sorted[below]));
    }
}

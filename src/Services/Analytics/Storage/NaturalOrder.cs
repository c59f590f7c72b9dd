/*
 * Compares two IDs split at underscores, where the first differing part decides and null counts as
 * an empty string.
 */
namespace Tessamoor.Services.Analytics.Storage;

/// <summary>Orders IDs such as "2_1_10" part by part, numbers by value: level 10 after level 9.</summary>
internal sealed class NaturalOrder : IComparer<string>
{
    public static readonly NaturalOrder Instance = new();

    public int Compare(string? x, string? y)
    {
        var a = (x ?? string.Empty).Split('_');
        var b = (y ?? string.Empty).Split('_');
        for (var i = 0; i < Math.Min(a.Length, b.Length); i++)
        {
            // For "2_1_10" and "2_1_9" the third parts compare as 10 and 9, where text order would
            // put "10" first. If either part is no number, both are compared as text.
            var order = long.TryParse(a[i], out var na) && long.TryParse(b[i], out var nb)
                ? na.CompareTo(nb)
                : string.CompareOrdinal(a[i], b[i]);
            if (order != 0)
            {
                return order;
            }
        }

        // All shared parts are equal, so the shorter ID comes first: "2_1" before "2_1_1".
        return a.Length.CompareTo(b.Length);
    }
}

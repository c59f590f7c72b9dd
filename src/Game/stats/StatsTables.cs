using Tessamoor.Game.Save;

namespace Tessamoor.Game.Stats;

/// <summary>The three stat tables built from record lists: one saved value per record, each stat in one table only.</summary>
internal sealed record StatsTables(
    Dictionary<StatsType, SaveObject<int>> Ints,
    Dictionary<StatsType, SaveObject<bool>> Bools,
    Dictionary<StatsType, SaveObject<float>> Floats)
{
    /// <summary>
    /// Builds the tables; a stat found in <paramref name="previous"/> keeps its saved value there, so change streams
    /// handed out earlier go on receiving changes.
    /// </summary>
    /// <exception cref="InvalidOperationException">A stat has more than one record.</exception>
    public static StatsTables Build(IReadOnlyList<IntStatsData> ints, IReadOnlyList<BoolStatsData> bools, IReadOnlyList<FloatStatsData> floats, StatsTables? previous)
    {
        // Checked before any saved value is made, so a failed build leaves nothing behind.
        var seen = new HashSet<StatsType>();
        foreach (var type in ints.Select(r => r.type).Concat(bools.Select(r => r.type)).Concat(floats.Select(r => r.type)))
        {
            Claim(seen, type);
        }

        var tables = new StatsTables([], [], []);
        foreach (var record in ints)
        {
            tables.Ints[record.type] = Reuse(previous?.Ints, record.type) ?? new SaveObject<int>(record.key, record.defaultCount, true, 0);
        }

        foreach (var record in bools)
        {
            tables.Bools[record.type] = Reuse(previous?.Bools, record.type) ?? new SaveObject<bool>(record.key, record.defaultValue, true, 0);
        }

        foreach (var record in floats)
        {
            tables.Floats[record.type] = Reuse(previous?.Floats, record.type) ?? new SaveObject<float>(record.key, record.defaultValue, true, 0);
        }

        return tables;
    }

    private static void Claim(HashSet<StatsType> seen, StatsType type)
    {
        if (!seen.Add(type))
        {
            throw new InvalidOperationException($"The stat {type} has more than one record; a stat may have one record across the int, bool and float lists of the stats asset and its remote records.");
        }
    }

    private static SaveObject<T>? Reuse<T>(Dictionary<StatsType, SaveObject<T>>? previous, StatsType type) =>
        previous is not null && previous.TryGetValue(type, out var saved) ? saved : null;
}

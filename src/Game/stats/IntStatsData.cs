namespace Tessamoor.Game.Stats;

/// <summary>An integer stat; it can restore one point per <see cref="restoreInterval"/> up to another integer stat.</summary>
[Serializable]
public sealed class IntStatsData
{
    public StatsType type;

    /// <summary>Save key of the value; the running restore period is kept under this key followed by "_d".</summary>
    public string key = string.Empty;

    public int defaultCount;
    public bool resetWhenDayChange;
    public bool restoreByTime;

    /// <summary>Seconds per restored point.</summary>
    public int restoreInterval;

    /// <summary>The integer stat that caps the restore.</summary>
    public StatsType restoreMaxValueType;
}

/*
 * Holds the authored settings of one fractional stat, keyed by type.
 */
namespace Tessamoor.Game.Stats;

[Serializable]
public sealed class FloatStatsData
{
    public StatsType type;
    public string key = string.Empty;
    public float defaultValue;
    public bool resetWhenDayChange;
}

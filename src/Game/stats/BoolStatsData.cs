/*
 * Holds the authored settings of one on/off stat, keyed by type.
 */
namespace Tessamoor.Game.Stats;

[Serializable]
public sealed class BoolStatsData
{
    public StatsType type;
    public string key = string.Empty;
    public bool defaultValue;
    public bool resetWhenDayChange;
}

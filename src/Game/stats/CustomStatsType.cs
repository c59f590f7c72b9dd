namespace Tessamoor.Game.Stats;

/// <summary>Custom counters a stat label may list; none exist yet, so each reads as 0.</summary>
public enum CustomStatsType
{
    UNKNOWN = 0,
}

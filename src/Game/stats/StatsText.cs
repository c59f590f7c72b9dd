namespace Tessamoor.Game.Stats;

/// <summary>A stat label on a plain text label.</summary>
public sealed class StatsText : StatsLabel
{
}

namespace Tessamoor.Game.Stats;

/// <summary>A stat label on a rich text label (a label with rich text on).</summary>
public sealed class StatsRichText : StatsLabel
{
}

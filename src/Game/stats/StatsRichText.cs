namespace Tessamoor.Game.Stats;

/// <summary>A stat label on a rich text label.</summary>
public sealed class StatsRichText : StatsLabel
{
    protected override ITextSink? FindLabel() => GetComponent<ITextSink>();
}

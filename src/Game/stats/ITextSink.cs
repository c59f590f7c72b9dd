namespace Tessamoor.Game.Stats;

/// <summary>The text label a stats display writes to, found on the display's own object.</summary>
public interface ITextSink
{
    string Text { get; set; }
}

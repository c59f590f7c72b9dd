namespace Tessamoor.Game.Mls;

/// <summary>A localized text on a plain text label.</summary>
public sealed class TextMlsProvider : MlsLabelProvider
{
}

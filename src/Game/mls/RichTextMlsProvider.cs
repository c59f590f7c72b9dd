namespace Tessamoor.Game.Mls;

/// <summary>A localized text on a rich text label (a label with rich text on); tags in the format or the text reach it whole.</summary>
public sealed class RichTextMlsProvider : MlsLabelProvider
{
}

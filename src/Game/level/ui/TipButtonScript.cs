using Tessamoor.Game.Assets;

namespace Tessamoor.Game.Level;

/// <summary>The button that asks for a tip.</summary>
public sealed class TipButtonScript : TemplateAsset
{
    public static TipButtonScript? Instance { get; private set; }

    public Task Show() => throw new NotImplementedException();

    public void Hide() => throw new NotImplementedException();
}

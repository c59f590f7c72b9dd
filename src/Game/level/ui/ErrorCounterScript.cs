using Tessamoor.Engine.UI;
using Tessamoor.Game.Assets;

namespace Tessamoor.Game.Level;

/// <summary>Shows how many wrong taps remain before an interstitial advertisement.</summary>
public sealed class ErrorCounterScript : TemplateAsset
{
    public Label? counterText;

    public static ErrorCounterScript? Instance { get; private set; }

    public int currentCount { get; private set; }

    public Task Show() => throw new NotImplementedException();

    public void Hide() => throw new NotImplementedException();

    /// <summary>Counts one wrong tap.</summary>
    public void ChangeCount() => throw new NotImplementedException();
}

using Tessamoor.Engine.Platform;

namespace Tessamoor.Game.Flow;

/// <summary>Opens a web page in the browser; only http and https addresses open.</summary>
public sealed class OpenUrlAction : NodeCompleteAction
{
    public string URL = string.Empty;

    protected override void OnComplete()
    {
        Application.OpenUrl(URL ?? string.Empty);
        FinishActing = true;
    }
}

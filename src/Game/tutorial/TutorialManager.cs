using Tessamoor.Game.Assets;

namespace Tessamoor.Game.Tutorial;

/// <summary>The guided overlay of the first level. Level code shows and finishes its steps by identifier.</summary>
public sealed class TutorialManager : TemplateAsset
{
    public static TutorialManager? Instance { get; private set; }

    /// <summary>Whether the overlay is up and swallowing input.</summary>
    public static bool TutorialShowing => false;

    public void Show(string id)
    {
    }

    public void Finish(string id)
    {
    }
}

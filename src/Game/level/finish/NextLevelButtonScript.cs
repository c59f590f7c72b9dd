using Tessamoor.Engine.Core;
using Tessamoor.Game.Assets;

namespace Tessamoor.Game.Level;

/// <summary>The next-level control shown in a finished scene after the player chose to stay.</summary>
public sealed class NextLevelButtonScript : TemplateAsset
{
    public SceneObject? staminaMark;

    public static NextLevelButtonScript? Instance { get; private set; }

    public Task Show() => throw new NotImplementedException();

    public void Hide() => throw new NotImplementedException();
}

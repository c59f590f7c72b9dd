using Tessamoor.Game.Assets;
using Tessamoor.Game.Flow;

namespace Tessamoor.Game.Selection;

/// <summary>The level-selection screen: one cell per level, scrolled to the level entered last.</summary>
public sealed class LevelSelectionRootScript : TemplateAsset
{
    public void JoinQQGroup(CustomAction.CustomData data) => throw new NotImplementedException();
}

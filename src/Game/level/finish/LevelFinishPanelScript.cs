using Tessamoor.Engine.Core;
using Tessamoor.Engine.UI;
using Tessamoor.Game.Assets;
using Tessamoor.Game.Flow;
using Tessamoor.Game.Mls;

namespace Tessamoor.Game.Level;

/// <summary>The panel over a finished level: its number, a picture of the scene, the collection found, next or stay.</summary>
public sealed class LevelFinishPanelScript : TemplateAsset
{
    public Label? levelIndexText;
    public Label? collectionProgressText;
    public Label? replayButtonText;
    public MLSID collectionProgressMLS;
    public MLSID continueMLS;
    public MLSID replayMLS;
    public Image? progressImage;
    public Transform? levelRoot;
    public SceneObject? nextLevelButtonGo;
    public SceneObject? nextLevelStaminaMark;

    public static LevelFinishPanelScript? Instance { get; private set; }

    public LevelInfo? level { get; private set; }

    public void Show() => throw new NotImplementedException();

    public void Hide() => throw new NotImplementedException();

    public void NextLevelClick(CustomAction.CustomData action) => throw new NotImplementedException();

    public void ContinueClick(CustomAction.CustomData action) => throw new NotImplementedException();
}

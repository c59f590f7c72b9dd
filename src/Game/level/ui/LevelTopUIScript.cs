using Tessamoor.Engine.Core;
using Tessamoor.Engine.UI;
using Tessamoor.Game.Assets;

namespace Tessamoor.Game.Level;

/// <summary>The level's top bar: the question text, one mark per step and the settings button.</summary>
public sealed class LevelTopUIScript : TemplateAsset
{
    public SceneObject? titleRoot;
    public Label? titleText;
    public Label? questionText;
    public Label? questionAnimText;
    public StepMarkInfo stepMarkInfo = new();
    public SceneObject? stepMarkTemplate;
    public RectTransform? contentRoot;
    public Button? settingButton;
    public CanvasGroup? stepMarkRootCG;

    public static LevelTopUIScript? Instance { get; private set; }

    /// <summary>The mark of the step being answered.</summary>
    public StepMarkScript? CurrentStepMark => throw new NotImplementedException();

    public Task ShowTitle() => throw new NotImplementedException();

    public Task ShowSwitchTitleAnim() => throw new NotImplementedException();

    public void HideTitle() => throw new NotImplementedException();
}

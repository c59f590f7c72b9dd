/*
 * Keeps the level's top bar in step with LevelManager. Awake subscribes to the question event, and
 * each event looks up the current question and passes it to ShowQuestion, which parks the old text
 * in a second label, writes the new text and sets up the step marks. ShowTitle slides the whole
 * bar in. ShowSwitchTitleAnim crosses the two labels and needs ShowQuestion to have run first,
 * since that call supplies the outgoing text. Both animations use this object as their tween
 * target, so one Kill stops either.
 */
using Tessamoor.Engine.Loop;
using System.Globalization;
using System.Numerics;
using Tessamoor.Engine;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Streams;
using Tessamoor.Engine.Tweens;
using Tessamoor.Engine.UI;
using Tessamoor.Game.Assets;
using Tessamoor.Game.Flow;
using Tessamoor.Game.Mls;
using Tessamoor.Game.Selection;
using Tessamoor.Game.Settings;
using Tessamoor.Game.Tutorial;
using Tessamoor.Game.UI;

namespace Tessamoor.Game.Level;

/// <summary>The level's top bar: the question text, one mark per step, the settings button and the way back.</summary>
public sealed class LevelTopUIScript : TemplateAsset
{
    /// <summary>
    /// ShowTitle plays the slide and then the marks' fade, one after the other, so with a marks
    /// group the bar takes 0.35 + 0.2 = 0.55 seconds to settle.
    /// </summary>
    public const float SlideSeconds = 0.35f;
    public const float MarksFadeSeconds = 0.2f;
    public const float SwitchSeconds = 0.5f;
    public const string QuestionNumberMls = "ui.level.question";

    private static readonly Color Shown = new(1f, 1f, 1f, 1f);
    private static readonly Color Hidden = new(0f, 0f, 0f, 0f);

    public SceneObject? titleRoot;
    public Label? titleText;
    public Label? questionText;
    /// <summary>
    /// Holds the outgoing question during a switch. It stays fully transparent outside
    /// ShowSwitchTitleAnim, so the old text is not seen twice.
    /// </summary>
    public Label? questionAnimText;
    public StepMarkInfo stepMarkInfo = new();
    public SceneObject? stepMarkTemplate;
    public RectTransform? contentRoot;
    public Button? settingButton;
    public Button? backButton;
    public CanvasGroup? stepMarkRootCG;

    /// <summary>
    /// Source for every mark copy. It stays null when no template is assigned, and SetUpMarks then
    /// does nothing.
    /// </summary>
    [NonSerialized]
    private StepMarkScript? _stepMarkInstance;

    [NonSerialized]
    private List<StepMarkScript> _stepMarkList = [];

    /// <summary>
    /// Resting local position of the bar, read once in Awake before any slide has moved it. Each
    /// ShowTitle ends here.
    /// </summary>
    [NonSerialized]
    private Vector3 _titleHome;

    static LevelTopUIScript()
    {
        // The instance lives in the current loop's services, and this registers how to clear it
        // when static state is reset.
        StaticState.Register(nameof(LevelTopUIScript), () => Instance = null);
    }

    public static LevelTopUIScript? Instance { get => LoopServices.Current.Find<LevelTopUIScript>(); private set => LoopServices.Current.Set(value); }

    /// <summary>The mark of the step being answered.</summary>
    public StepMarkScript? CurrentStepMark
    {
        get
        {
            // The step is a zero-based index into the marks. A step below zero or past the marks
            // made so far gives null, so callers must handle having no mark.
            var step = LevelManager.CurrentLevelStep;
            return step >= 0 && step < _stepMarkList.Count ? _stepMarkList[step] : null;
        }
    }

    /// <summary>The marks made so far, in step order; the list never shrinks.</summary>
    public IReadOnlyList<StepMarkScript> StepMarks => _stepMarkList;

    public async Task ShowTitle()
    {
        if (titleRoot is null)
        {
            return;
        }

        // Stops a slide or switch still running on this target, which would otherwise fight the
        // new one over the same positions.
        TweenRunner.Default.Kill(this);
        titleRoot.SetActive(true);
        var rect = titleRoot.Transform as RectTransform;
        if (rect is not null)
        {
            // The height read below is the slide's starting offset, so the layout must be up to
            // date first, and it can only be rebuilt usefully once the bar is active.
            LayoutRebuilder.ForceRebuildLayoutImmediate(rect);
        }

        if (stepMarkRootCG is not null)
        {
            // The marks stay invisible during the slide and fade in after it.
            stepMarkRootCG.Alpha = 0f;
        }

        var height = rect?.SizeDelta.Y ?? 0f;
        var slide = Tween.Sequence().SetTarget(this);
        slide.Append(titleRoot.Transform.DOLocalMove(_titleHome, SlideSeconds).From(new Vector3(0f, height, 0f)).SetEase(Ease.OutBack));
        if (stepMarkRootCG is not null)
        {
            slide.Append(LevelUiMotion.Fade(stepMarkRootCG, 1f, MarksFadeSeconds));
        }

        await LevelUiMotion.Play(slide);
        // Waits for the slide, so the tutorial points at a bar that has come to rest.
        if (LevelManager.IsTutorialLevel)
        {
            ShowTutorialStep();
        }
    }

    /// <summary>
    /// Slides the old question out to the left while the new one comes in from the right. Without
    /// the bar or either label it returns at once, leaving the new text as ShowQuestion set it.
    /// </summary>
    public async Task ShowSwitchTitleAnim()
    {
        if (titleRoot is null || questionText is null || questionAnimText is null)
        {
            return;
        }

        if (titleRoot.Transform is RectTransform rect)
        {
            LayoutRebuilder.ForceRebuildLayoutImmediate(rect);
        }

        var layout = titleRoot.GetComponent<VerticalLayoutGroup>();
        // The layout group would put the labels back in their places during the move, so it is off
        // until the end.
        layout?.Enabled = false;
        questionAnimText.Color = Shown;

        // The texts move by half the panel's width and fade as they go, so they never fly past the panel over the
        // rest of the bar. Measured in the bar's own space.
        var width = PanelWidth(titleRoot.Transform, questionText.Transform) * 0.5f;
        var home = questionText.Transform.Position;
        var textColor = questionText.Color;
        questionAnimText.Transform.Position = home;
        questionAnimText.Color = textColor;
        // With a panel 800 wide the shift is 400: the new text starts 400 to the right and ends at
        // home, while the old text starts at home and ends 400 to the left.
        questionText.Transform.Position = home + new Vector3(width, 0f, 0f);
        questionText.Color = new Color(textColor.R, textColor.G, textColor.B, 0f);
        var seconds = PlayerSettings.MotionSeconds(SwitchSeconds);
        var move = Tween.Sequence().SetTarget(this);
        move.Append(questionAnimText.Transform.DOMoveX(-width, seconds).SetRelative().SetEase(Ease.OutQuad));
        move.Join(questionText.Transform.DOMoveX(-width, seconds).SetRelative().SetEase(Ease.OutQuad));
        move.Join(LevelUiMotion.Fade(questionAnimText, 0f, seconds));
        // Fades to the label's own alpha rather than to 1, so a text authored half transparent
        // ends half transparent.
        move.Join(LevelUiMotion.Fade(questionText, textColor.A, seconds));
        await LevelUiMotion.Play(move);
        // Writes the exact end state instead of trusting where the tweens stopped, then lets the
        // layout group take over again.
        questionText.Color = textColor;
        questionText.Transform.Position = home;
        questionAnimText.Color = Hidden;
        questionAnimText.Transform.Position = home;
        layout?.Enabled = true;
    }

    public void HideTitle() => titleRoot?.SetActive(false);

    private static float PanelWidth(Transform panel, Transform fallback)
    {
        if (panel is RectTransform rect)
        {
            Span<Vector3> corners = stackalloc Vector3[4];
            rect.GetWorldCorners(corners);
            // Opposite corners give the width. A panel with no width yet falls through to the
            // screen's width, so the texts still have a distance to travel.
            var width = corners[2].X - corners[0].X;
            if (width > 0f)
            {
                return width;
            }
        }

        return LevelUiMotion.ScreenWidthAt(fallback);
    }

    /// <summary>Shows the current question of the level manager.</summary>
    public void onQuestionChanged()
    {
        var level = LevelManager.CurrentLevel;
        var stage = LevelManager.CurrentLevelStage;
        var question = LevelManager.CurrentLevelQuestion;
        var questions = stage switch
        {
            1 => level?.Stage1Questions,
            2 => level?.Stage2Questions,
            _ => null,
        };
        // Questions count from 1, so question 3 reads index 2. A missing list, or a number outside
        // 1 to the list's length, gives an empty text instead of an exception.
        var text = questions is not null && question >= 1 && question <= questions.Length ? Localized(questions[question - 1]) : string.Empty;
        // Outside stages 1 and 2 the number is passed as 0, which blanks the title as well.
        ShowQuestion(text, stage is 1 or 2 ? question : 0, LevelManager.CurrentLevelMaxStep);
    }

    /// <summary>Puts the question text in the bar (the old one into the switch label) and sets the step marks up.</summary>
    public void ShowQuestion(string text, int questionNumber, int maxStep)
    {
        // The banner's fixed lines suit Chinese, where any character may end a line; other languages wrap at words.
        var wrapped = LanguageNames.WritesIdeographs(MLSController.CurrentCulture) ? QuestionTextWrap.Wrap(text) : text;
        if (questionText is not null)
        {
            if (questionAnimText is not null)
            {
                // The old text must be copied before the line below overwrites it, or the switch
                // would show the new question twice.
                questionAnimText.Text = questionText.Text;
                questionAnimText.Transform.Position = questionText.Transform.Position;
                questionAnimText.Color = Hidden;
            }

            questionText.Text = wrapped;
        }

        if (titleText is not null)
        {
            // A missing translation comes back as an empty format string, so the title is then
            // empty too.
            titleText.Text = questionNumber > 0 ? string.Format(CultureInfo.InvariantCulture, Localized(new MLSID(QuestionNumberMls)), questionNumber) : string.Empty;
        }

        SetUpMarks(maxStep);
        if (contentRoot is not null)
        {
            // Rebuilt last, so the new texts and marks are all measured.
            LayoutRebuilder.ForceRebuildLayoutImmediate(contentRoot);
        }
    }

    protected override void Awake()
    {
        Instance = this;
        questionText?.Text = string.Empty;
        _stepMarkList = [];
        // Must be read before anything moves the bar. Without a bar the home is zero and goes
        // unused.
        _titleHome = titleRoot?.Transform.LocalPosition ?? Vector3.Zero;
        if (stepMarkTemplate is not null)
        {
            _stepMarkInstance = stepMarkTemplate.GetOrAddComponent<StepMarkScript>();
            _stepMarkInstance.Info = stepMarkInfo;

            // The template is only copied; it is never a mark itself.
            stepMarkTemplate.SetActive(false);
        }

        // The event belongs to LevelManager, not to this bar, so OnDestroy has to unsubscribe or a
        // destroyed bar would still be called.
        LevelManager.OnQuestionChange += onQuestionChanged;
        HideTitle();
        settingButton?.OnClickAsObservable()
            .Subscribe(_ => EventBus.Publish(new EventMessage(EventMessageType.PanelMessageType, PanelMessageType.SettingPanel)))
            .AddTo(this);
        backButton?.OnClickAsObservable().Subscribe(_ => LevelManager.LeaveLevel()).AddTo(this);
    }

    protected override void OnDestroy()
    {
        LevelManager.OnQuestionChange -= onQuestionChanged;
        TweenRunner.Default.Kill(this);
        // Clears the instance only if it is still this one, so a newer bar that has already
        // registered itself is kept.
        if (Instance == this)
        {
            Instance = null;
        }
    }

    private void SetUpMarks(int maxStep)
    {
        if (_stepMarkInstance is null)
        {
            return;
        }

        var parent = _stepMarkInstance.Transform.Parent;
        // Adds only the marks still missing. Going from 3 steps to 5 makes StepMark4 and
        // StepMark5; going back to 3 makes none.
        while (_stepMarkList.Count < maxStep)
        {
            var copy = EngineObject.Instantiate(_stepMarkInstance.SceneObject, parent);
            copy.Name = $"StepMark{_stepMarkList.Count + 1}";
            _stepMarkList.Add(copy.GetComponent<StepMarkScript>()!);
        }

        for (var i = 0; i < _stepMarkList.Count; i++)
        {
            // Marks beyond maxStep are set up as well, since they remain in the list from a longer
            // question and have to learn the new count.
            _stepMarkList[i].Setup(i, maxStep);
        }

        // One step needs no counting.
        if (maxStep == 1)
        {
            // Runs after the setup loop so this is the last word on the mark. Index 0 exists,
            // because the loop above has made at least one.
            _stepMarkList[0].SceneObject.SetActive(false);
        }
    }

    private static void ShowTutorialStep()
    {
        var tutorial = TutorialManager.Instance;
        if (tutorial is null)
        {
            return;
        }

        switch (LevelManager.CurrentLevelStage)
        {
            case 1:
                tutorial.Show(TutorialStepKeys.FindFirstSpot);
                break;
            case 2:
                // The feature point step needs a collectible whose tip is unlocked. With no
                // collectible, no record of it or a locked tip, the introduction is shown instead.
                tutorial.Show(tutorial.Collectible is { } collectible && CollectionInfoManager.GetCollection(collectible)?.TipUnlocked == true ? TutorialStepKeys.FeaturePoint : TutorialStepKeys.CollectionIntro);
                break;
        }
    }

    // A missing translation leaves the bar empty rather than showing an id to the player.
    private static string Localized(MLSID id)
    {
        if (string.IsNullOrWhiteSpace(id.ID))
        {
            return string.Empty;
        }

        var text = id.ToLocalizeString();
        // An untranslated id comes back as the id behind a prefix: for an id "q7" the text "ID-q7"
        // counts as missing and becomes empty.
        return text == "ID-" + id.ID ? string.Empty : text;
    }
}

using Tessamoor.Engine.Loop;
using System.Globalization;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Rendering;
using Tessamoor.Engine.Streams;
using Tessamoor.Engine.UI;
using Tessamoor.Game.Assets;
using Tessamoor.Game.Flow;
using Tessamoor.Game.Mls;
using Tessamoor.Game.Selection;

namespace Tessamoor.Game.Level;

/// <summary>The panel over a finished level: its number, a picture of the scene, the collection found, next or stay.</summary>
public sealed class LevelFinishPanelScript : TemplateAsset
{
    public const float PictureScale = 0.6f;
    public const int PointsPerMissing = 10;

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
    public Button? backButton;
    public SceneObject? storyCompleteText;

    static LevelFinishPanelScript()
    {
        StaticState.Register(nameof(LevelFinishPanelScript), () => Instance = null);
    }

    public static LevelFinishPanelScript? Instance { get => LoopServices.Current.Find<LevelFinishPanelScript>(); private set => LoopServices.Current.Set(value); }

    public LevelInfo? level { get; internal set; }

    /// <summary>The level number as the panel shows it, two digits at least.</summary>
    public static string LevelIndexText(int index) => string.Format(CultureInfo.InvariantCulture, "LV.{0:00}", index);

    /// <summary>The percentage of the level's collection found: 10 points off for each one missing.</summary>
    public static int CollectionPercentage(int missing) => 100 - (PointsPerMissing * missing);

    public void Show()
    {
        level?.MainTemplate.LoadTemplate().Subscribe(BuildPicture).AddTo(this);
        nextLevelButtonGo?.SetActive(LevelManager.HasNextLevel());
        nextLevelStaminaMark?.SetActive(!LevelManager.NextLevelPlayed());

        // After the last level the way on is the way back, and the panel says the story has ended.
        storyCompleteText?.SetActive(!LevelManager.HasNextLevel());

        // The panel is drawn in the scene, under the level's UI: what the level shows during play would float over it.
        ErrorCounterScript.Instance?.Hide();
        Selection.LevelCollectionListUIScript.Instance?.Hide();
        SceneObject.SetActive(true);
        LevelMusic.ForFinish();
    }

    /// <summary>Closes the panel over the level, whose music comes back.</summary>
    public void Hide()
    {
        SceneObject.SetActive(false);
        if (level is not null)
        {
            LevelMusic.ForLevel(level);
        }
    }

    public void NextLevelClick(CustomAction.CustomData action)
    {
        action.callback?.Invoke();
        LevelManager.ToNextLevel();
    }

    public void ContinueClick(CustomAction.CustomData action)
    {
        action.callback?.Invoke();
        LevelManager.ReplayLevel();
    }

    /// <summary>Rewrites the percentage, its bar and the stay caption from the level's collection.</summary>
    public void UpdateCollectionDisplay()
    {
        var missing = 0;
        foreach (var id in level?.Collections ?? [])
        {
            if (CollectionInfoManager.GetCollection(id)?.Collected != true)
            {
                missing++;
            }
        }

        var percentage = CollectionPercentage(missing);
        collectionProgressText?.Text = Format(collectionProgressMLS, percentage);
        progressImage?.FillAmount = percentage / 100f;
        replayButtonText?.Text = (missing > 0 ? continueMLS : replayMLS).ToLocalizeString();
    }

    // Content listeners take no struct argument; a custom action's data is the event's current one.
    [Engine.Content.ContentCallable]
    private void NextLevelClick() => NextLevelClick(ContentEvent<CustomAction.CustomData>.Current);

    [Engine.Content.ContentCallable]
    private void ContinueClick() => ContinueClick(ContentEvent<CustomAction.CustomData>.Current);

    protected override void Awake()
    {
        Instance = this;
        level = LevelManager.CurrentLevel;
        if (levelIndexText is not null)
        {
            levelIndexText.Text = LevelIndexText(level?.Index ?? 0);
        }

        backButton?.OnClickAsObservable().Subscribe(_ => LevelManager.LeaveLevel()).AddTo(this);
        SceneObject.SetActive(false);
    }

    protected override void OnEnable() => UpdateCollectionDisplay();

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    private static string Format(MLSID format, int value)
    {
        var text = format.ToLocalizeString();
        try
        {
            return string.Format(CultureInfo.InvariantCulture, text, value);
        }
        catch (FormatException)
        {
            // Texts can arrive with downloaded content; a broken format shows the number alone.
            Engine.Logging.Log.Error($"The finish panel cannot format \"{text}\" with the collection percentage.");
            return value.ToString(CultureInfo.InvariantCulture) + "%";
        }
    }

    /// <summary>The finished scene as stage 2 shows it, drawn only inside sprite masks and running no flow.</summary>
    internal void BuildPicture(SceneObject? template)
    {
        if (template is null || levelRoot is null)
        {
            return;
        }

        var copy = EngineObject.Instantiate(template, levelRoot);
        copy.Transform.LocalScale = LevelRootScript.MainScale * PictureScale;
        copy.Transform.Find("0")?.SceneObject.SetActive(true);
        copy.Transform.Find("2")?.SceneObject.SetActive(true);
        copy.Transform.Find("1")?.SceneObject.SetActive(false);
        Settle(copy.Transform);

        var end = FindEnd(copy.Transform);
        if (end is not null)
        {
            var offset = levelRoot.InverseTransformPoint(end.Position);
            copy.Transform.LocalPosition -= offset;
        }
    }

    private static void Settle(Transform node)
    {
        var obj = node.SceneObject;
        obj.GetComponent<SpriteRenderer>()?.MaskInteraction = SpriteMaskInteraction.VisibleInsideMask;
        if (obj.GetComponent<NodeController>() is { } controller)
        {
            EngineObject.DestroyImmediate(controller);
        }

        if (string.Equals(obj.Name, "finish", StringComparison.OrdinalIgnoreCase))
        {
            obj.SetActive(true);
        }

        for (var i = 0; i < node.ChildCount; i++)
        {
            Settle(node.GetChild(i));
        }
    }

    private static Transform? FindEnd(Transform copy)
    {
        for (var i = 0; i < copy.ChildCount; i++)
        {
            var child = copy.GetChild(i);
            if (string.Equals(child.SceneObject.Name, "end", StringComparison.OrdinalIgnoreCase))
            {
                return child;
            }

            if (FindEnd(child) is { } deeper)
            {
                return deeper;
            }
        }

        return null;
    }
}

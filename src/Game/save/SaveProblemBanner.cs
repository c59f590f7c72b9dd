using System.Numerics;
using Tessamoor.Engine;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Loop;
using Tessamoor.Engine.UI;

namespace Tessamoor.Game.Save;

/// <summary>
/// A strip across the top of the screen that tells the player when progress cannot be read or saved, above every
/// panel of the game. It stays while the problem lasts; a tap hides it, and the same kind of problem is not shown
/// again in this run.
/// </summary>
public sealed class SaveProblemBanner : Behaviour
{
    public const string ObjectName = "SaveProblemBanner";
    public const int SortingOrder = 30000;

    private static readonly Color Backdrop = new(0.45f, 0.08f, 0.06f, 0.92f);

    private readonly HashSet<SaveProblemKind> _dismissed = [];
    private SceneObject? _strip;
    private Label? _label;

    /// <summary>The text on screen, or null while the banner is hidden.</summary>
    public string? ShownText => _strip is { ActiveSelf: true } ? _label?.Text : null;

    /// <summary>Places the banner on the current loop; it survives scene loads and shows a problem already known.</summary>
    public static SaveProblemBanner Install()
    {
        var root = new SceneObject(ObjectName, new RectTransform());
        GameLoop.RequireCurrent.Scenes.DontDestroyOnLoad(root);
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = SortingOrder;
        root.AddComponent<CanvasScaler>().MatchWidthOrHeight = 0.5f;
        root.AddComponent<GraphicRaycaster>();
        return root.AddComponent<SaveProblemBanner>();
    }

    /// <summary>Hides the banner as the player's tap does.</summary>
    public void Dismiss()
    {
        if (SaveHandler.Problem is { } problem)
        {
            _dismissed.Add(problem.Kind);
        }

        _strip?.SetActive(false);
    }

    protected override void Awake()
    {
        var strip = new SceneObject("Strip", new RectTransform());
        var rect = (RectTransform)strip.Transform;
        rect.SetParent(SceneObject.Transform, false);
        rect.AnchorMin = new Vector2(0f, 1f);
        rect.AnchorMax = Vector2.One;
        rect.Pivot = new Vector2(0.5f, 1f);
        rect.SizeDelta = new Vector2(0f, 120f);
        var fill = strip.AddComponent<Image>();
        fill.Color = Backdrop;
        var button = strip.AddComponent<Button>();
        button.TargetGraphic = fill;
        button.OnClick.AddListener(Dismiss);

        var text = new SceneObject("Message", new RectTransform());
        var textRect = (RectTransform)text.Transform;
        textRect.SetParent(rect, false);
        textRect.AnchorMin = Vector2.Zero;
        textRect.AnchorMax = Vector2.One;
        textRect.SizeDelta = new Vector2(-48f, -16f);
        _label = text.AddComponent<Label>();
        _label.FontSize = 30f;
        _label.Color = Color.White;
        _label.Alignment = TextAnchor.MiddleCenter;
        _label.RaycastTarget = false;

        _strip = strip;
        SaveHandler.ProblemChanged += Show;
        Show(SaveHandler.Problem);
    }

    protected override void OnDestroy() => SaveHandler.ProblemChanged -= Show;

    private void Show(SaveProblem? problem)
    {
        if (_strip is null || _label is null)
        {
            return;
        }

        if (problem is null || _dismissed.Contains(problem.Kind))
        {
            _strip.SetActive(false);
            return;
        }

        _label.Text = problem.PlayerText;
        _strip.SetActive(true);
    }
}

using System.Numerics;
using Tessamoor.Engine;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.UI;
using Tessamoor.Game.Core;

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
    public static SaveProblemBanner Install() =>
        OverlayCanvas.Create(ObjectName, SortingOrder).AddComponent<SaveProblemBanner>();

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
        var rect = OverlayCanvas.Box("Strip", SceneObject.Transform, new Vector2(0f, 1f), Vector2.One, new Vector2(0f, 120f), Backdrop);
        rect.Pivot = new Vector2(0.5f, 1f);
        var strip = rect.SceneObject;
        var button = strip.AddComponent<Button>();
        button.TargetGraphic = strip.GetComponent<Image>();
        button.OnClick.AddListener(Dismiss);
        _label = OverlayCanvas.Text(rect, 30f, new Vector2(48f, 16f));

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

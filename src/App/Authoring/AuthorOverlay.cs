using System.Numerics;
using Tessamoor.Engine;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.UI;
using Tessamoor.Game.Core;

namespace Tessamoor.App.Authoring;

/// <summary>
/// The author loop's notice across the bottom of the screen: import and validation problems, above every panel. It
/// takes no taps, so the level under it plays on; it stays until the next import succeeds without problems.
/// </summary>
public sealed class AuthorOverlay : Behaviour
{
    public const string ObjectName = "AuthorOverlay";
    public const int SortingOrder = 31000;
    public const int MaxLines = 12;

    private static readonly Color Backdrop = new(0.35f, 0.05f, 0.05f, 0.88f);

    private SceneObject? _panel;
    private Label? _label;

    /// <summary>The text on screen, or null while nothing is shown.</summary>
    public string? ShownText => _panel is { ActiveSelf: true } ? _label?.Text : null;

    public static AuthorOverlay Install()
    {
        var root = OverlayCanvas.Create(ObjectName, SortingOrder);

        // The notice takes no taps, so the level under it plays on.
        root.GetComponent<GraphicRaycaster>()!.Enabled = false;
        return root.AddComponent<AuthorOverlay>();
    }

    /// <summary>Shows the lines (the first ones, with a count of the rest); none hides the notice.</summary>
    public void Show(string title, IReadOnlyList<string> lines)
    {
        ArgumentNullException.ThrowIfNull(lines);
        if (lines.Count == 0)
        {
            _panel?.SetActive(false);
            return;
        }

        var shown = lines.Take(MaxLines).ToList();
        if (lines.Count > MaxLines)
        {
            shown.Add($"... and {lines.Count - MaxLines} more (see the log)");
        }

        _label!.Text = $"{title}\n{string.Join('\n', shown)}";
        _panel!.SetActive(true);
    }

    public void Hide() => _panel?.SetActive(false);

    protected override void Awake()
    {
        var rect = OverlayCanvas.Box("Panel", SceneObject.Transform, Vector2.Zero, new Vector2(1f, 0f), new Vector2(0f, 560f), Backdrop);
        rect.Pivot = new Vector2(0.5f, 0f);
        var panel = rect.SceneObject;
        panel.GetComponent<Image>()!.RaycastTarget = false;
        _label = OverlayCanvas.Text(rect, 22f, new Vector2(40f, 24f));
        _label.Alignment = TextAnchor.UpperLeft;

        _panel = panel;
        panel.SetActive(false);
    }
}

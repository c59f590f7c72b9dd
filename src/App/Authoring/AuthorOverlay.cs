using System.Numerics;
using Tessamoor.Engine;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Loop;
using Tessamoor.Engine.UI;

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
        var root = new SceneObject(ObjectName, new RectTransform());
        GameLoop.RequireCurrent.Scenes.DontDestroyOnLoad(root);
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = SortingOrder;
        root.AddComponent<CanvasScaler>().MatchWidthOrHeight = 0.5f;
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
        var panel = new SceneObject("Panel", new RectTransform());
        var rect = (RectTransform)panel.Transform;
        rect.SetParent(SceneObject.Transform, false);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = new Vector2(1f, 0f);
        rect.Pivot = new Vector2(0.5f, 0f);
        rect.SizeDelta = new Vector2(0f, 560f);
        var fill = panel.AddComponent<Image>();
        fill.Color = Backdrop;
        fill.RaycastTarget = false;

        var text = new SceneObject("Message", new RectTransform());
        var textRect = (RectTransform)text.Transform;
        textRect.SetParent(rect, false);
        textRect.AnchorMin = Vector2.Zero;
        textRect.AnchorMax = Vector2.One;
        textRect.SizeDelta = new Vector2(-40f, -24f);
        _label = text.AddComponent<Label>();
        _label.FontSize = 22f;
        _label.Color = Color.White;
        _label.Alignment = TextAnchor.UpperLeft;
        _label.RaycastTarget = false;

        _panel = panel;
        panel.SetActive(false);
    }
}

using System.Numerics;
using Tessamoor.Engine;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Platform;
using Tessamoor.Engine.UI;

namespace Tessamoor.Game.Core;

/// <summary>
/// What the window shows when a content file stops the start-up: which file and which rule, in the player's language
/// and in English (the Chinese font may be the broken file), and a button that ends the game.
/// </summary>
public sealed class ContentErrorScreen : Behaviour
{
    public const string ObjectName = "ContentErrorScreen";
    public const int SortingOrder = 31000;

    private static readonly Color Backdrop = new(0.08f, 0.08f, 0.1f, 1f);
    private static readonly Color ButtonFill = new(0.45f, 0.08f, 0.06f, 1f);

    private SceneObject? _panel;
    private Label? _message;

    /// <summary>The text on screen, or null while nothing is wrong.</summary>
    public string? ShownText => _panel is { ActiveSelf: true } ? _message?.Text : null;

    public Button? QuitButton { get; private set; }

    public static ContentErrorScreen Install() => OverlayCanvas.Create(ObjectName, SortingOrder).AddComponent<ContentErrorScreen>();

    /// <summary>The screen's text for an error.</summary>
    public static string TextFor(ContentError error) =>
        $"游戏内容文件已损坏，无法启动。\nThe game's content is broken; it cannot start.\n\n{error.File}\n{error.Rule}";

    protected override void Awake()
    {
        var panel = OverlayCanvas.Box("Panel", SceneObject.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, Backdrop);

        // The panel takes every tap, so nothing of the game behind it reacts.
        panel.SceneObject.GetComponent<Image>()!.RaycastTarget = true;
        var body = OverlayCanvas.Box("Body", panel, new Vector2(0f, 0.3f), Vector2.One, Vector2.Zero);
        _message = OverlayCanvas.Text(body, 34f, new Vector2(96f, 96f));

        QuitButton = OverlayCanvas.Button("Quit", panel, new Vector2(0.3f, 0.14f), new Vector2(0.7f, 0.22f), ButtonFill, "退出 Quit", 40f, Application.Quit);

        _panel = panel.SceneObject;
        StartupFailure.Reported += Show;
        Show(StartupFailure.Current);
    }

    protected override void OnDestroy() => StartupFailure.Reported -= Show;

    private void Show(ContentError? error)
    {
        if (_panel is null || _message is null)
        {
            return;
        }

        if (error is null)
        {
            _panel.SetActive(false);
            return;
        }

        _message.Text = TextFor(error);
        _panel.SetActive(true);
    }
}

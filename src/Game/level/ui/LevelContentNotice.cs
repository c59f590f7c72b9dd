using System.Numerics;
using Tessamoor.Engine;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.UI;
using Tessamoor.Game.Core;

namespace Tessamoor.Game.Level;

/// <summary>
/// What the player sees when a level's content cannot be built: the level's name, the file and the rule, over the
/// level selection the game went back to, and a button that closes the notice. Drawn by code, so it shows even when
/// the level's own templates are the broken files.
/// </summary>
public sealed class LevelContentNotice : Behaviour
{
    public const string ObjectName = "LevelContentNotice";
    public const int SortingOrder = 30500;

    private static readonly Color Backdrop = new(0f, 0f, 0f, 0.72f);
    private static readonly Color CardFill = new(0.16f, 0.14f, 0.13f, 1f);
    private static readonly Color ButtonFill = new(0.32f, 0.26f, 0.18f, 1f);

    private SceneObject? _panel;
    private Label? _message;

    /// <summary>The text on screen, or null while the notice is closed.</summary>
    public string? ShownText => _panel is { ActiveSelf: true } ? _message?.Text : null;

    public Button? CloseButton { get; private set; }

    public static LevelContentNotice Install() => OverlayCanvas.Create(ObjectName, SortingOrder).AddComponent<LevelContentNotice>();

    public static string TextFor(LevelInfo level, ContentError error) =>
        $"关卡 {level.ID} 的内容文件已损坏，暂时无法进入。进度不会丢失。\nLevel {level.ID} cannot be opened: a content file is broken. Your progress is kept.\n\n{error.File}\n{error.Rule}";

    protected override void Awake()
    {
        var panel = OverlayCanvas.Box("Panel", SceneObject.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, Backdrop);
        // The notice takes every tap while it is open, so the selection behind it waits.
        panel.SceneObject.GetComponent<Image>()!.RaycastTarget = true;
        var card = OverlayCanvas.Box("Card", panel, new Vector2(0.06f, 0.3f), new Vector2(0.94f, 0.7f), Vector2.Zero, CardFill);
        var body = OverlayCanvas.Box("Body", card, new Vector2(0f, 0.25f), Vector2.One, Vector2.Zero);
        _message = OverlayCanvas.Text(body, 32f, new Vector2(48f, 40f));

        CloseButton = OverlayCanvas.Button("Close", card, new Vector2(0.3f, 0.06f), new Vector2(0.7f, 0.2f), ButtonFill, "知道了 OK", 38f, Close);

        _panel = panel.SceneObject;
        _panel.SetActive(false);
        LevelManager.BuildFailed += Show;
    }

    protected override void OnDestroy() => LevelManager.BuildFailed -= Show;

    private void Show(LevelInfo level, ContentError error)
    {
        if (_panel is null || _message is null)
        {
            return;
        }

        _message.Text = TextFor(level, error);
        _panel.SetActive(true);
    }

    private void Close() => _panel?.SetActive(false);
}

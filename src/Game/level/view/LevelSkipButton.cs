/*
 * Builds a small overlay in code: a canvas of its own, a dark translucent button on it and a
 * caption inside the button. LevelRootScript calls ShowFor from Start, and a click goes to
 * LevelManager.SkipStage. The canvas is not a child of the level root, so its removal is tied to
 * the root by a disposable.
 */
using System.Numerics;
using Tessamoor.Engine;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.UI;

namespace Tessamoor.Game.Level;

/// <summary>The debug button that skips the rest of a stage, shown only when the configuration asks for it.</summary>
public static class LevelSkipButton
{
    public const string Caption = "SKIP";
    public const int SortingOrder = 30500;

    /// <summary>Pixels from the top-left corner of the reference screen.</summary>
    public static readonly Vector2 Position = new(300f, 40f);

    public static readonly Vector2 Size = new(80f, 80f);

    /// <summary>Places the button for as long as the level root lives; none unless the configuration shows it.</summary>
    public static Button? ShowFor(LevelRootScript levelRoot)
    {
        ArgumentNullException.ThrowIfNull(levelRoot);
        if (!LevelManager.Config.ShowSkipLevelButton)
        {
            return null;
        }

        var canvasObject = new SceneObject("LevelSkipCanvas", new RectTransform());
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.SortingOrder = SortingOrder;
        // Weighs screen width and height equally when scaling.
        canvasObject.AddComponent<CanvasScaler>().MatchWidthOrHeight = 0.5f;
        canvasObject.AddComponent<GraphicRaycaster>();

        var buttonObject = new SceneObject("SkipButton", new RectTransform());
        var rect = (RectTransform)buttonObject.Transform;
        rect.SetParent(canvasObject.Transform, false);
        // Anchor and pivot all sit at the parent's top-left corner, so the offset is measured from
        // there.
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0f, 1f);
        rect.SizeDelta = Size;
        // UI y grows upwards, so 40 pixels down becomes -40 and the button lands at (300, -40).
        rect.AnchoredPosition = new Vector2(Position.X, -Position.Y);
        var image = buttonObject.AddComponent<Image>();
        image.Color = new Color(0f, 0f, 0f, 0.6f);
        image.RaycastTarget = true;
        var button = buttonObject.AddComponent<Button>();
        button.TargetGraphic = image;
        button.OnClick.AddListener(LevelManager.SkipStage);

        var captionObject = new SceneObject("Caption", new RectTransform());
        var caption = (RectTransform)captionObject.Transform;
        caption.SetParent(rect, false);
        // Anchors at opposite corners with no extra size stretch the caption over the whole
        // button.
        caption.AnchorMin = Vector2.Zero;
        caption.AnchorMax = Vector2.One;
        caption.SizeDelta = Vector2.Zero;
        var label = captionObject.AddComponent<Label>();
        label.Text = Caption;
        label.FontSize = 28f;
        label.Color = Color.White;
        label.Alignment = TextAnchor.MiddleCenter;
        // Keeps the caption from catching the pointer, leaving clicks to the image behind it.
        label.RaycastTarget = false;

        // Without this the separate canvas would outlive the level root.
        levelRoot.SceneObject.AddDisposable(System.Reactive.Disposables.Disposable.Create(() => EngineObject.Destroy(canvasObject)));
        return button;
    }
}

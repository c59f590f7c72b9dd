/*
 * Builds the canvases, rectangles, images, labels and buttons that the banner strip and the
 * pretend video are made of. A caller starts with a root canvas, hangs rectangles under it, then
 * puts a graphic on each one. Rect is the base for Stretch, and Button combines Fill, Stretch and
 * Text.
 */
using System.Numerics;
using Tessamoor.Engine;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.UI;

namespace Tessamoor.Game.Services.Ads.StandIn;

/// <summary>Small builders for the stand-in's own UI, which no content template describes.</summary>
internal static class AdUi
{
    /// <summary>Above every canvas of the game, as an SDK's own window would be.</summary>
    public const int VideoSortingOrder = 32000;

    /// <summary>
    /// Lower than the video's order, so a playing video covers a banner that is still on screen.
    /// </summary>
    public const int BannerSortingOrder = 31000;

    public static readonly Color Backdrop = new(0.02f, 0.03f, 0.06f, 0.86f);
    public static readonly Color Card = Color.Parse("#f7efe0");
    public static readonly Color Ink = Color.Parse("#3b2f2a");
    public static readonly Color Accent = Color.Parse("#c8553d");
    public static readonly Color Muted = Color.Parse("#8a7d72");
    public static readonly Color ButtonFill = Color.Parse("#4d908e");

    public static SceneObject RootCanvas(string name, int sortingOrder, bool scaleWithScreen)
    {
        var root = new SceneObject(name, new RectTransform());
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        if (scaleWithScreen)
        {
            var scaler = root.AddComponent<CanvasScaler>();
            scaler.MatchWidthOrHeight = 0.5f;
        }

        root.AddComponent<GraphicRaycaster>();
        return root;
    }

    /// <summary>A rectangle filling its parent.</summary>
    public static RectTransform Stretch(string name, Transform parent)
    {
        var rect = Rect(name, parent, Vector2.Zero);
        // With the anchors on opposite corners, the size delta is what gets added to the parent's
        // size, so zero means an exact fill that follows the parent when it resizes.
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        return rect;
    }

    /// <summary>A rectangle of the given size, centred on its parent and moved by the offset.</summary>
    public static RectTransform Rect(string name, Transform parent, Vector2 size, Vector2 offset = default)
    {
        var obj = new SceneObject(name, new RectTransform());
        var rect = (RectTransform)obj.Transform;
        rect.SetParent(parent, false);
        rect.SizeDelta = size;
        rect.AnchoredPosition = offset;
        return rect;
    }

    /// <summary>
    /// Decoration lets taps through to whatever lies beneath; pass true for surfaces that must
    /// catch them.
    /// </summary>
    public static Image Fill(RectTransform rect, Color color, bool blocksTaps = false)
    {
        var image = rect.SceneObject.AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = blocksTaps;
        return image;
    }

    public static Label Text(RectTransform rect, string text, float size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var label = rect.SceneObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Alignment = alignment;
        // Keeps a caption from catching the tap meant for the button image behind it.
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>
    /// The image must be a tap target, since it is what the button is hit through. The caption goes
    /// on a stretched child, leaving the button's own object with a single graphic.
    /// </summary>
    public static Button Button(RectTransform rect, string caption, float fontSize, Color fill, Action onClick)
    {
        var image = Fill(rect, fill, blocksTaps: true);
        var button = rect.SceneObject.AddComponent<Button>();
        button.TargetGraphic = image;
        button.OnClick.AddListener(onClick);
        Text(Stretch("Caption", rect), caption, fontSize, Color.White);
        return button;
    }
}

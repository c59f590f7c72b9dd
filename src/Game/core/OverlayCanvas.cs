using System.Numerics;
using Tessamoor.Engine;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Loop;
using Tessamoor.Engine.UI;

namespace Tessamoor.Game.Core;

/// <summary>The parts the game's own messages (start-up, saving, fonts, the author loop) are made of, drawn above every panel and kept across scene loads.</summary>
public static class OverlayCanvas
{
    public static SceneObject Create(string name, int sortingOrder)
    {
        var root = new SceneObject(name, new RectTransform());
        GameLoop.RequireCurrent.Scenes.DontDestroyOnLoad(root);
        root.AddComponent<Canvas>().SortingOrder = sortingOrder;
        root.AddComponent<CanvasScaler>().MatchWidthOrHeight = 0.5f;
        root.AddComponent<GraphicRaycaster>();
        return root;
    }

    /// <summary>A box anchored to the parent's <paramref name="anchorMin"/>..<paramref name="anchorMax"/>, filled with <paramref name="fill"/>.</summary>
    public static RectTransform Box(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 sizeDelta, Color? fill = null)
    {
        var box = new SceneObject(name, new RectTransform());
        var rect = (RectTransform)box.Transform;
        rect.SetParent(parent, false);
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.SizeDelta = sizeDelta;
        if (fill is { } color)
        {
            box.AddComponent<Image>().Color = color;
        }

        return rect;
    }

    /// <summary>A filled box that is a button, with its caption and what a tap does.</summary>
    public static Button Button(string name, RectTransform parent, Vector2 anchorMin, Vector2 anchorMax, Color fill, string caption, float captionSize, Action onClick)
    {
        var box = Box(name, parent, anchorMin, anchorMax, Vector2.Zero, fill);
        var button = box.SceneObject.AddComponent<Button>();
        button.TargetGraphic = box.SceneObject.GetComponent<Image>();
        button.OnClick.AddListener(onClick);
        Text(box, captionSize, new Vector2(16f, 8f)).Text = caption;
        return button;
    }

    public static Label Text(RectTransform parent, float size, Vector2 margin)
    {
        var text = Box("Text", parent, Vector2.Zero, Vector2.One, -margin);
        var label = text.SceneObject.AddComponent<Label>();
        label.FontSize = size;
        label.Color = Color.White;
        label.Alignment = TextAnchor.MiddleCenter;
        label.HorizontalOverflow = HorizontalWrapMode.Wrap;
        label.RaycastTarget = false;
        return label;
    }
}

using System.Numerics;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Loop;
using Tessamoor.Engine.Platform;
using Tessamoor.Engine.UI;

namespace Tessamoor.Engine.Tests.UI;

/// <summary>A headless host with one overlay canvas (scale 1, so canvas units are screen pixels) and builders for UI objects.</summary>
internal sealed class UiScene : IDisposable
{
    public UiScene(int width = 1080, int height = 1920)
    {
        Host = new HeadlessHost();
        Screen.SetSize(width, height);
        var root = new SceneObject("Canvas", new RectTransform());
        Canvas = root.AddComponent<Canvas>();
        Raycaster = root.AddComponent<GraphicRaycaster>();
    }

    public HeadlessHost Host { get; }

    public Canvas Canvas { get; }

    public GraphicRaycaster Raycaster { get; }

    public RectTransform Root => Canvas.RectTransform;

    /// <summary>A rectangle of the given size centred on its parent (the canvas by default).</summary>
    public RectTransform Rect(string name, Vector2 size, Transform? parent = null)
    {
        var obj = new SceneObject(name, new RectTransform());
        var rect = (RectTransform)obj.Transform;
        rect.SetParent(parent ?? Root, false);
        rect.SizeDelta = size;
        rect.AnchoredPosition = Vector2.Zero;
        return rect;
    }

    public T Add<T>(string name, Vector2 size, Transform? parent = null) where T : Component, new() =>
        Rect(name, size, parent).SceneObject.AddComponent<T>();

    /// <summary>A child that a layout group sizes from its layout element.</summary>
    public RectTransform Item(string name, Transform parent, float preferredWidth, float preferredHeight)
    {
        var rect = Rect(name, new Vector2(10f, 10f), parent);
        var element = rect.SceneObject.AddComponent<LayoutElement>();
        element.PreferredWidth = preferredWidth;
        element.PreferredHeight = preferredHeight;
        return rect;
    }

    /// <summary>The rectangle's place in its parent, measured from the parent's left and top edges, as layouts think of it.</summary>
    public static (float Left, float Top, float Width, float Height) PlaceInParent(RectTransform rect)
    {
        var parent = rect.ParentRect!.WorldRect;
        var own = rect.WorldRect;
        return (Round(own.X - parent.X), Round(parent.YMax - own.YMax), Round(own.Width), Round(own.Height));
    }

    public static float Round(float value) => MathF.Round(value, 3);

    public void Dispose() => Host.Dispose();
}

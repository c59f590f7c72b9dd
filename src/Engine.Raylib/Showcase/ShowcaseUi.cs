using System.Numerics;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Platform;
using Tessamoor.Engine.Raylib.Vector;
using Tessamoor.Engine.Rendering;
using Tessamoor.Engine.UI;

namespace Tessamoor.Engine.Raylib.Showcase;

/// <summary>Small builders for the showcase's UI objects, placed by game-pixel rectangles as the layout gives them.</summary>
internal sealed class ShowcaseUi(string contentRoot, ITextLayouter layouter)
{
    /// <summary>A rectangle at <paramref name="rect"/> (screen pixels) inside a parent that sits at <paramref name="parentRect"/>.</summary>
    public static RectTransform Place(string name, Transform parent, ScreenRect rect, ScreenRect parentRect)
    {
        var transform = NewRect(name, parent);
        transform.AnchorMin = Vector2.Zero;
        transform.AnchorMax = Vector2.Zero;
        transform.Pivot = Vector2.Zero;
        transform.SizeDelta = new Vector2(rect.Width, rect.Height);
        transform.AnchoredPosition = new Vector2(rect.X - parentRect.X, rect.Y - parentRect.Y);
        return transform;
    }

    /// <summary>A rectangle filling its parent, less the insets (left, bottom, right, top).</summary>
    public static RectTransform Fill(string name, Transform parent, Vector4 inset = default)
    {
        var transform = NewRect(name, parent);
        transform.AnchorMin = Vector2.Zero;
        transform.AnchorMax = Vector2.One;
        transform.OffsetMin = new Vector2(inset.X, inset.Y);
        transform.OffsetMax = new Vector2(-inset.Z, -inset.W);
        return transform;
    }

    public static RectTransform NewRect(string name, Transform parent)
    {
        var obj = new SceneObject(name, new RectTransform());
        var transform = (RectTransform)obj.Transform;
        transform.SetParent(parent, false);
        return transform;
    }

    public Label Label(RectTransform at, string text, float size, Color color, TextAnchor alignment = TextAnchor.UpperLeft)
    {
        var label = at.SceneObject.AddComponent<Label>();
        label.Layouter = layouter;
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Alignment = alignment;
        label.LineSpacing = 1.1f;
        label.RaycastTarget = false;
        return label;
    }

    public static Image Image(RectTransform at, IUiSprite? sprite, Color color, Image.ImageType type = UI.Image.ImageType.Simple)
    {
        var image = at.SceneObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color;
        image.Type = type;
        return image;
    }

    /// <summary>SVG art of content/ as a sprite the size of its design, drawn by the backend from the raster cache.</summary>
    public IUiSprite Art(string contentPath, float border = 0f)
    {
        var (width, height) = SvgRasterizer.DesignSize(File.ReadAllBytes(Path.Combine(contentRoot, contentPath)), contentPath);
        var texture = new Texture(contentPath, (int)MathF.Ceiling(width), (int)MathF.Ceiling(height));
        var sprite = new Sprite(texture, new PixelRect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), 100f,
            new Vector4(border, border, border, border));
        return sprite.AsUiSprite();
    }
}

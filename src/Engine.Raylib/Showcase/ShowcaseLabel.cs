using System.Numerics;
using Tessamoor.Engine.Platform;
using Tessamoor.Engine.Raylib.Drawing;
using Tessamoor.Engine.Text;

namespace Tessamoor.Engine.Raylib.Showcase;

/// <summary>A text laid out once into a box and drawn from its cached layout.</summary>
internal sealed class ShowcaseLabel
{
    private readonly CachedTextLayout _layout;
    private readonly ScreenRect _box;

    public ShowcaseLabel(TextLayoutEngine engine, string text, ScreenRect box, float size, Color color,
        HorizontalAlignment horizontal = HorizontalAlignment.Left, VerticalAlignment vertical = VerticalAlignment.Top,
        bool clipToBox = false)
    {
        _layout = new CachedTextLayout(engine)
        {
            Text = text,
            Settings = new TextLayoutSettings(size, box.Width, clipToBox ? 0f : box.Height)
            {
                Color = color,
                Horizontal = horizontal,
                Vertical = vertical,
                LineSpacing = 1.1f,
            },
        };
        _box = box;
        // Lay out now so that the first frame does no work a later frame would not.
        _ = _layout.Layout;
    }

    public void Draw(Renderer renderer, GlyphAtlas atlas, float alpha = 1f) =>
        renderer.DrawText(atlas, _layout.Layout, new Vector2(_box.X, _box.YMax), new Color(1f, 1f, 1f, alpha));
}

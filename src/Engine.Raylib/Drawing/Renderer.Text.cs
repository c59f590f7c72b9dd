using System.Numerics;
using Raylib_cs;
using Tessamoor.Engine.Text;

namespace Tessamoor.Engine.Raylib.Drawing;

public sealed partial class Renderer
{
    private readonly List<GlyphAtlasTextures> _atlases = [];

    /// <summary>Total page uploads so far, for tests and the profile.</summary>
    public int GlyphUploadCount
    {
        get
        {
            var count = 0;
            for (var i = 0; i < _atlases.Count; i++)
                count += _atlases[i].UploadCount;
            return count;
        }
    }

    /// <summary>
    /// A laid-out text with its box's top-left corner at <paramref name="topLeft"/> (game pixels, y up),
    /// <paramref name="scale"/> game pixels per layout unit, each glyph's colour times <paramref name="tint"/>.
    /// </summary>
    public void DrawText(GlyphAtlas atlas, TextLayout layout, Vector2 topLeft, Color tint, float scale = 1f)
    {
        ArgumentNullException.ThrowIfNull(atlas);
        ArgumentNullException.ThrowIfNull(layout);
        RequireFrame();
        var textures = TexturesOf(atlas);
        var originY = Height - topLeft.Y;
        var quads = layout.Quads;
        for (var i = 0; i < quads.Count; i++)
        {
            var quad = quads[i];
            var page = textures.Get(quad.Page);
            var source = new Rectangle(quad.Source.X, quad.Source.Y, quad.Source.Width, quad.Source.Height);
            var dest = new Rectangle(topLeft.X + (quad.Dest.X * scale), originY + (quad.Dest.Y * scale), quad.Dest.Width * scale, quad.Dest.Height * scale);
            RL.DrawTexturePro(page, source, dest, Vector2.Zero, 0f, quad.Color.Multiply(tint).ToRaylib());
        }
    }

    private GlyphAtlasTextures TexturesOf(GlyphAtlas atlas)
    {
        for (var i = 0; i < _atlases.Count; i++)
        {
            if (ReferenceEquals(_atlases[i].Atlas, atlas))
                return _atlases[i];
        }
        var added = new GlyphAtlasTextures(atlas);
        _atlases.Add(added);
        return added;
    }

    private void DisposeText()
    {
        foreach (var atlas in _atlases)
            atlas.Dispose();
        _atlases.Clear();
    }
}

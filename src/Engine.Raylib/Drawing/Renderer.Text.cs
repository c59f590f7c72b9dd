/*
 * Keeps one GlyphAtlasTextures per glyph atlas, made when that atlas is first asked for and held
 * until DisposeText.
 */
using System.Numerics;
using Raylib_cs;
using Tessamoor.Engine.Text;

namespace Tessamoor.Engine.Raylib.Drawing;

public sealed partial class Renderer
{
    private readonly List<GlyphAtlasTextures> _atlases = [];

    private GlyphAtlasTextures TexturesOf(GlyphAtlas atlas)
    {
        for (var i = 0; i < _atlases.Count; i++)
        {
            // Matched by identity, so two atlases with equal contents still get separate textures.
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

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

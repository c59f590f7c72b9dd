using Raylib_cs;
using Tessamoor.Engine.Text;

namespace Tessamoor.Engine.Raylib.Drawing;

/// <summary>The device copies of one glyph atlas's pages, uploaded again whenever a page changes.</summary>
internal sealed class GlyphAtlasTextures(GlyphAtlas atlas) : IDisposable
{
    private readonly List<Texture2D> _textures = [];
    private readonly List<int> _uploadedVersions = [];
    private byte[] _scratch = [];

    public GlyphAtlas Atlas { get; } = atlas;

    /// <summary>The page's texture, uploaded first if its pixels changed since the last upload.</summary>
    public Texture2D Get(int pageIndex)
    {
        var page = Atlas.Pages[pageIndex];
        while (_textures.Count <= pageIndex)
        {
            _textures.Add(default);
            _uploadedVersions.Add(-1);
        }
        if (_textures[pageIndex].Id == 0)
        {
            _textures[pageIndex] = Create(page.Width, page.Height);
        }
        if (_uploadedVersions[pageIndex] != page.Version)
        {
            Upload(page, _textures[pageIndex]);
            _uploadedVersions[pageIndex] = page.Version;
        }
        return _textures[pageIndex];
    }

    private static unsafe Texture2D Create(int width, int height)
    {
        var image = RL.GenImageColor(width, height, new RlColor(255, 255, 255, 0));
        var texture = RL.LoadTextureFromImage(image);
        RL.UnloadImage(image);
        RL.SetTextureFilter(texture, TextureFilter.Bilinear);
        return texture;
    }

    private void Upload(GlyphAtlasPage page, Texture2D texture)
    {
        var needed = page.Pixels.Length * 4;
        if (_scratch.Length < needed)
            _scratch = new byte[needed];
        AlphaExpansion.ToWhiteRgba(page.Pixels, _scratch);
        // Later glyphs never move earlier ones, so quads already batched stay right after the upload.
        RL.UpdateTexture(texture, (ReadOnlySpan<byte>)_scratch.AsSpan(0, needed));
        page.MarkUploaded();
        Renderer.DeviceContentChanged();
    }

    public void Dispose()
    {
        foreach (var texture in _textures)
        {
            if (texture.Id != 0)
                RL.UnloadTexture(texture);
        }
        _textures.Clear();
        _uploadedVersions.Clear();
    }
}

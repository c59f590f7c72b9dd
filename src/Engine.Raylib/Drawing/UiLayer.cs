using Raylib_cs;
using Tessamoor.Engine.Platform;
using Tessamoor.Engine.Raylib.Hosting;
using Tessamoor.Engine.Rendering;
using Tessamoor.Engine.Text;
using Tessamoor.Engine.UI;

namespace Tessamoor.Engine.Raylib.Drawing;

/// <summary>
/// Draws the engine UI's draw list over what the earlier layers drew: batches of quads per texture,
/// scissored where a mask clips them, glyph pages from the text atlas, material effects by shader. Given a canvas
/// filter it draws only those canvases, so that world sprites can be drawn between the UI's canvases.
/// </summary>
public sealed class UiLayer(EngineTextures textures, Func<Canvas, bool>? canvases = null) : IRenderLayer
{
    private readonly UiBatcher _batcher = new();

    /// <summary>Batches drawn in the last frame, for the profile and tests.</summary>
    public int LastBatchCount { get; private set; }

    public void Draw(Renderer renderer)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        LastBatchCount = 0;
        if (UiSystem.Current is not { } ui)
            return;
        var list = ui.GetDrawList();
        _batcher.Build(list, canvases);
        var batches = _batcher.Batches;
        if (batches.Count == 0)
            return;

        renderer.BeginUi();
        var clipped = false;
        var clip = default(Rect);
        try
        {
            for (var i = 0; i < batches.Count; i++)
            {
                var batch = batches[i];
                if (!TryTexture(renderer, batch, list.Vertices, out var texture))
                    continue;
                if (batch.Clipped != clipped || batch.ClipRect != clip)
                {
                    if (clipped)
                        renderer.PopClip();
                    clipped = batch.Clipped;
                    clip = batch.ClipRect;
                    if (clipped)
                        renderer.PushClip(new ScreenRect(clip.X, clip.Y, clip.Width, clip.Height));
                }
                renderer.DrawUiQuads(texture, list.Vertices, batch.FirstVertex, batch.VertexCount, batch.Kind != UiTextureKind.GlyphPage, batch.Effect);
                LastBatchCount++;
            }
        }
        finally
        {
            if (clipped)
                renderer.PopClip();
            Renderer.EndUi();
        }
    }

    /// <summary>
    /// Picture pixels per texture pixel where the batch shows its texture most enlarged (a sliced image's middle, say),
    /// the size its art is first drawn at.
    /// </summary>
    private static float ShownScale(Renderer renderer, UiBatch batch, Texture texture, IReadOnlyList<UiVertex> vertices)
    {
        var scale = MathF.Max(renderer.TargetScale.X, renderer.TargetScale.Y);
        var shown = 0f;
        for (var quad = batch.FirstVertex; quad + 3 < batch.FirstVertex + batch.VertexCount; quad += 4)
        {
            var a = vertices[quad];
            var c = vertices[quad + 2];
            var du = MathF.Abs(c.Uv.X - a.Uv.X) * texture.Width;
            var dv = MathF.Abs(c.Uv.Y - a.Uv.Y) * texture.Height;
            if (du > 0.5f)
                shown = MathF.Max(shown, MathF.Abs(c.Position.X - a.Position.X) / du);
            if (dv > 0.5f)
                shown = MathF.Max(shown, MathF.Abs(c.Position.Y - a.Position.Y) / dv);
        }
        return shown * scale;
    }

    private bool TryTexture(Renderer renderer, UiBatch batch, IReadOnlyList<UiVertex> vertices, out Texture2D texture)
    {
        switch (batch.Kind)
        {
            case UiTextureKind.GlyphPage when batch.Texture is GlyphAtlas atlas && batch.AtlasPage < atlas.Pages.Count:
                texture = renderer.GlyphPage(atlas, batch.AtlasPage);
                return true;
            case UiTextureKind.Sprite when batch.Texture is Texture engineTexture
                && textures.Get(engineTexture, engineTexture.NativeHandle is null ? ShownScale(renderer, batch, engineTexture, vertices) : 0f) is { } uploaded:
                texture = uploaded.Native;
                return true;
            case UiTextureKind.Sprite when batch.Texture is GameTexture { IsDisposed: false } direct:
                texture = direct.Native;
                return true;
            case UiTextureKind.Sprite when batch.Texture is null:
            case UiTextureKind.None:
                texture = renderer.WhiteNative;
                return true;
            default:
                texture = default;
                return false;
        }
    }
}

using System.Numerics;
using Raylib_cs;
using Tessamoor.Engine.Platform;

namespace Tessamoor.Engine.Raylib.Drawing;

/// <summary>
/// Draws into the game picture: a render texture of the reference size, in game pixels with the
/// origin at the bottom-left (as the engine's screen rectangles are). The host shows the picture
/// letterboxed in the window.
/// </summary>
public sealed partial class Renderer : IDisposable
{
    private readonly EffectShader _effects;
    private readonly QuadBatch _batch = new();
    private RenderTexture2D _scene;
    private RenderTexture2D _mask;
    private bool _inFrame;

    internal Renderer(int width, int height)
    {
        Width = width;
        Height = height;
        _scene = RL.LoadRenderTexture(width, height);
        _mask = RL.LoadRenderTexture(width, height);
        RL.SetTextureFilter(_scene.Texture, TextureFilter.Bilinear);
        _effects = new EffectShader(width, height);
        WhiteTexture = CreateTexture(new RgbaImage(1, 1, [255, 255, 255, 255]), mipmaps: false);
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>One white pixel, for plain coloured rectangles.</summary>
    public GameTexture WhiteTexture { get; }

    internal Texture2D SceneTexture => _scene.Texture;

    public unsafe GameTexture CreateTexture(RgbaImage image, bool mipmaps = true)
    {
        ArgumentNullException.ThrowIfNull(image);
        Texture2D texture;
        fixed (byte* pixels = image.Pixels)
        {
            var native = new Image
            {
                Data = pixels,
                Width = image.Width,
                Height = image.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            texture = RL.LoadTextureFromImage(native);
        }
        if (mipmaps)
        {
            // Art is rasterized larger than it is drawn; mipmaps keep it smooth when shown small.
            RL.GenTextureMipmaps(ref texture);
            RL.SetTextureFilter(texture, TextureFilter.Trilinear);
        }
        else
        {
            RL.SetTextureFilter(texture, TextureFilter.Bilinear);
        }
        return new GameTexture(texture);
    }

    internal void BeginFrame(Color clear)
    {
        _inFrame = true;
        RL.BeginTextureMode(_scene);
        RL.ClearBackground(clear.ToRaylib());
        // Mirrored sprites and UI turn their quads around; in a flat picture they must still show.
        Rlgl.DisableBackfaceCulling();
    }

    internal void EndFrame()
    {
        FlushQuads();
        ResetClip();
        RL.EndTextureMode();
        Rlgl.EnableBackfaceCulling();
        _inFrame = false;
    }

    /// <summary>
    /// Draws the quads batched so far. Called before anything that does not go through the batch draws or changes
    /// how drawing applies (shaders, clips, targets), so the picture keeps the order things were drawn in.
    /// </summary>
    internal void FlushQuads() => _batch.Flush();

    /// <summary>Times the batch went out since the renderer was made; for tests of where drawing is split.</summary>
    internal int BatchSubmissions => _batch.Submissions;

    internal void RequireFrame()
    {
        if (!_inFrame)
            throw new InvalidOperationException("Draw only inside the render phase, while the host has a frame open.");
    }

    public void Dispose()
    {
        _batch.Dispose();
        _effects.Dispose();
        WhiteTexture.Dispose();
        DisposeText();
        RL.UnloadRenderTexture(_scene);
        RL.UnloadRenderTexture(_mask);
        _scene = default;
        _mask = default;
    }
}

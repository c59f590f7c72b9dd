using System.Numerics;
using Raylib_cs;
using Tessamoor.Engine.Platform;

namespace Tessamoor.Engine.Raylib.Drawing;

/// <summary>
/// Draws into the game picture, in game pixels with the origin at the bottom-left (as the engine's screen
/// rectangles are). The picture's texture is made at the size the window shows it (its target size), so no pixel
/// is filled that is not seen; rlgl's model-view matrix carries game pixels to target pixels. The host shows the
/// picture letterboxed in the window.
/// </summary>
public sealed partial class Renderer : IDisposable
{
    private EffectShader _effects = null!;
    private readonly QuadBatch _batch = new();
    private readonly FrameFingerprint _fingerprint = new();
    private RenderTexture2D _scene;
    private bool _inFrame;
    private static int _deviceContent;

    /// <summary>A picture whose texture has one pixel per game pixel.</summary>
    internal Renderer(int width, int height)
        : this(width, height, width, height)
    {
    }

    internal Renderer(int width, int height, int targetWidth, int targetHeight)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        Width = width;
        Height = height;
        CreateTargets(targetWidth, targetHeight);
        WhiteTexture = CreateTexture(new RgbaImage(1, 1, [255, 255, 255, 255]), mipmaps: false);
    }

    /// <summary>The picture's width in game pixels, what every draw is given.</summary>
    public int Width { get; }

    public int Height { get; }

    /// <summary>The picture texture's width in its own pixels: what the window shows, at most <see cref="Width"/>.</summary>
    public int TargetWidth { get; private set; }

    public int TargetHeight { get; private set; }

    /// <summary>Target pixels per game pixel, across and up.</summary>
    public Vector2 TargetScale => new(TargetWidth / (float)Width, TargetHeight / (float)Height);

    /// <summary>One white pixel, for plain coloured rectangles.</summary>
    public GameTexture WhiteTexture { get; }

    internal Texture2D SceneTexture => _scene.Texture;

    /// <summary>
    /// While true the frame's drawing is only taken down in a fingerprint (<see cref="EndRehearsal"/>): nothing reaches
    /// the device, so a frame that would show what is already on screen costs no filling of pixels.
    /// </summary>
    internal bool Rehearsing { get; private set; }

    /// <summary>Counts every change of what a device texture holds (made, reloaded), since ids are used again.</summary>
    internal static void DeviceContentChanged() => _deviceContent++;

    public unsafe GameTexture CreateTexture(RgbaImage image, bool mipmaps = true)
    {
        ArgumentNullException.ThrowIfNull(image);
        DeviceContentChanged();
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
        // Filtering at an edge must not reach round to the opposite edge: a fade to nothing would end in a line.
        RL.SetTextureWrap(texture, TextureWrap.Clamp);
        return new GameTexture(texture);
    }

    /// <summary>Makes the picture's textures anew at another size; between frames only.</summary>
    internal void ResizeTarget(int targetWidth, int targetHeight)
    {
        if (_inFrame)
            throw new InvalidOperationException("The picture cannot change size while a frame is drawn.");
        if (targetWidth == TargetWidth && targetHeight == TargetHeight)
            return;
        ReleaseTargets();
        CreateTargets(targetWidth, targetHeight);
    }

    private void CreateTargets(int targetWidth, int targetHeight)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(targetWidth, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(targetHeight, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(targetWidth, Width);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(targetHeight, Height);
        TargetWidth = targetWidth;
        TargetHeight = targetHeight;
        _scene = RL.LoadRenderTexture(targetWidth, targetHeight);
        RL.SetTextureFilter(_scene.Texture, TextureFilter.Bilinear);
        RL.SetTextureWrap(_scene.Texture, TextureWrap.Clamp);
        // Masks are read at the fragment's own target pixel, so the effect program knows the target's size.
        _effects = new EffectShader(targetWidth, targetHeight);
    }

    private void ReleaseTargets()
    {
        _effects.Dispose();
        RL.UnloadRenderTexture(_scene);
        _scene = default;
        // Made again at the new size the next time it is needed.
        DisposeMask();
    }

    /// <summary>Opens a frame whose drawing only makes a fingerprint of it.</summary>
    internal void BeginRehearsal(Color clear)
    {
        _inFrame = true;
        Rehearsing = true;
        _fingerprint.Reset();
        _batch.Rehearsal = _fingerprint;
        _fingerprint.Add(clear.ToPacked());
        _fingerprint.Add(TargetWidth, TargetHeight);
    }

    /// <summary>Closes a rehearsed frame: the fingerprint of what it drew and of the textures it drew from.</summary>
    internal ulong EndRehearsal()
    {
        FlushQuads();
        _clips.Clear();
        _batch.Rehearsal = null;
        Rehearsing = false;
        _inFrame = false;
        _fingerprint.Add(_deviceContent);
        return _fingerprint.Value;
    }

    /// <summary>Adds a value that shapes the frame's picture outside the quads to a rehearsal's fingerprint.</summary>
    internal void Rehearse(float a, float b = 0f) => _fingerprint.Add(a, b);

    internal void BeginFrame(Color clear)
    {
        _inFrame = true;
        BeginTarget(_scene);
        RL.ClearBackground(clear.ToRaylib());
        // Mirrored sprites and UI turn their quads around; in a flat picture they must still show.
        Rlgl.DisableBackfaceCulling();
    }

    /// <summary>
    /// Draws go to <paramref name="target"/> (the picture or its mask) in game pixels: the scale sits on rlgl's
    /// model-view, which raylib's draws and anything taking rlgl's current matrices both follow.
    /// </summary>
    private void BeginTarget(RenderTexture2D target)
    {
        RL.BeginTextureMode(target);
        var scale = TargetScale;
        Rlgl.Scalef(scale.X, scale.Y, 1f);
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
        WhiteTexture.Dispose();
        DisposeText();
        ReleaseTargets();
    }
}

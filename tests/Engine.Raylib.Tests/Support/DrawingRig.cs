using System.Collections.Concurrent;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Loop;
using Tessamoor.Engine.Platform;
using Tessamoor.Engine.Raylib.Drawing;
using Tessamoor.Engine.Rendering;
using RL = Raylib_cs.Raylib;

namespace Tessamoor.Engine.Raylib.Tests.Support;

/// <summary>
/// A hidden window on a thread of its own (the GL context belongs to the thread that made it), where a test builds
/// a small scene, draws it through a <see cref="SpriteLayer"/> into the game picture and reads the picture back.
/// </summary>
public sealed class DrawingRig : IDisposable
{
    /// <summary>The picture's size in game pixels; the camera shows one world unit as 100 of them, origin at the centre.</summary>
    public const int Size = 200;

    private readonly BlockingCollection<Action> _work = [];
    private readonly TaskCompletionSource _opened = new();
    private readonly List<Texture> _art = [];
    private Thread? _thread;

    /// <summary>
    /// Builds the scene on the rig's thread, draws the frames and returns the picture and the renderer's counts;
    /// <paramref name="inspect"/> runs after drawing, while the scene still exists.
    /// </summary>
    /// <remarks>
    /// <paramref name="beforeFrame"/> runs before each frame is drawn, with the loop's host and the frame's number. With
    /// more than one layer, each draws the whole scene again over the one before.
    /// </remarks>
    internal DrawnPicture Draw(Action build, int frames = 1, Action? inspect = null, Action<HeadlessHost, int>? beforeFrame = null, int layers = 1) => Run(() =>
    {
        using var host = new HeadlessHost();
        Screen.SetSize(Size, Size);
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.OrthographicSize = 1f;
        build();
        host.Step();
        using var renderer = new Renderer(Size, Size);
        var textures = new EngineTextures(renderer);
        var drawers = Enumerable.Range(0, layers).Select(_ => new SpriteLayer(host.Loop, textures)).ToArray();
        var uploads = new long[frames];
        for (var frame = 0; frame < frames; frame++)
        {
            beforeFrame?.Invoke(host, frame);
            var before = renderer.EffectUniformUploads;
            renderer.BeginFrame(Color.Black);
            foreach (var layer in drawers)
                layer.Draw(renderer);
            renderer.EndFrame();
            uploads[frame] = renderer.EffectUniformUploads - before;
        }
        var picture = ReadBack(renderer);
        inspect?.Invoke();
        foreach (var texture in _art)
            (texture.NativeHandle as GameTexture)?.Dispose();
        _art.Clear();
        return new DrawnPicture(picture.Pixels, picture.Width, picture.Height, uploads);
    });

    /// <summary>A square texture of one colour, or of a colour per quadrant (bottom-left, bottom-right, top-left, top-right).</summary>
    public Texture Art(string key, params Color[] quadrants)
    {
        const int side = 8;
        var pixels = new byte[side * side * 4];
        for (var y = 0; y < side; y++)
        {
            for (var x = 0; x < side; x++)
            {
                var c = quadrants.Length == 1 ? quadrants[0] : quadrants[((y >= side / 2) ? 2 : 0) + ((x >= side / 2) ? 1 : 0)];
                var at = ((y * side) + x) * 4;
                pixels[at] = (byte)(c.R * 255);
                pixels[at + 1] = (byte)(c.G * 255);
                pixels[at + 2] = (byte)(c.B * 255);
                pixels[at + 3] = (byte)(c.A * 255);
            }
        }
        var texture = new Texture(key, side, side, pixels);
        _art.Add(texture);
        return texture;
    }

    /// <summary>A sprite of the art one world unit across, centred on its object.</summary>
    public static Sprite UnitSprite(Texture art) => Sprite.Create(art, art.Width);

    private static (byte[] Pixels, int Width, int Height) ReadBack(Renderer renderer)
    {
        var image = RL.LoadImageFromTexture(renderer.SceneTexture);
        try
        {
            // Rows come back bottom first, as the picture counts them.
            var pixels = new byte[image.Width * image.Height * 4];
            for (var y = 0; y < image.Height; y++)
            {
                for (var x = 0; x < image.Width; x++)
                {
                    var c = RL.GetImageColor(image, x, y);
                    var at = ((y * image.Width) + x) * 4;
                    (pixels[at], pixels[at + 1], pixels[at + 2], pixels[at + 3]) = (c.R, c.G, c.B, c.A);
                }
            }
            return (pixels, image.Width, image.Height);
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    private T Run<T>(Func<T> job)
    {
        // Opened on first use: without a display, opening a window ends the process, and skipped tests draw nothing.
        if (_thread is null)
        {
            _thread = new Thread(Serve) { IsBackground = true, Name = "drawing rig" };
            _thread.Start();
        }
        _opened.Task.GetAwaiter().GetResult();
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        _work.Add(() =>
        {
            try
            {
                done.SetResult(job());
            }
            catch (Exception ex)
            {
                done.SetException(ex);
            }
        });
        return done.Task.GetAwaiter().GetResult();
    }

    private void Serve()
    {
        RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Error);
        RL.SetConfigFlags(Raylib_cs.ConfigFlags.HiddenWindow);
        RL.InitWindow(64, 64, "drawing rig");
        if (!RL.IsWindowReady())
        {
            _opened.SetException(new InvalidOperationException("The rig's window did not open (no display or no OpenGL 3.3)."));
            return;
        }
        _opened.SetResult();
        foreach (var job in _work.GetConsumingEnumerable())
            job();
        // raylib keeps its window flags across windows of one process: a later window would open hidden too.
        RL.ClearWindowState(Raylib_cs.ConfigFlags.HiddenWindow);
        RL.CloseWindow();
    }

    public void Dispose()
    {
        _work.CompleteAdding();
        _thread?.Join(TimeSpan.FromSeconds(10));
        _work.Dispose();
    }
}

/// <summary>A picture read back, addressed in game pixels from the bottom-left, with the effect uploads of each frame drawn.</summary>
internal sealed class DrawnPicture(byte[] pixels, int width, int height, long[] uniformUploads)
{
    public IReadOnlyList<long> UniformUploads { get; } = uniformUploads;

    public Color At(float gameX, float gameY)
    {
        var x = Math.Clamp((int)(gameX * width / DrawingRig.Size), 0, width - 1);
        var y = Math.Clamp((int)(gameY * height / DrawingRig.Size), 0, height - 1);
        var at = ((y * width) + x) * 4;
        return new Color(pixels[at] / 255f, pixels[at + 1] / 255f, pixels[at + 2] / 255f, 1f);
    }

    /// <summary>The colour at a world point (the camera's centre is the picture's).</summary>
    public Color AtWorld(float x, float y) => At((DrawingRig.Size / 2f) + (x * 100f), (DrawingRig.Size / 2f) + (y * 100f));
}

/*
 * Measures the engine's sprite update and drawing against a plain raylib loop that does the same
 * work on arrays. The constructor prepares a camera, a texture and a renderer that both sides
 * share, so the window must be open before it runs. Measure builds a scene and matching arrays,
 * warms both sides up, then alternates bursts of EngineFrame and RawFrame, each filling its own
 * Samples. Both frame methods open with BeginDrawing and rely on Present to close with EndDrawing.
 * The scene is destroyed at the end of each Measure, so one instance can serve many counts and
 * motions.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Loop;
using Tessamoor.Engine.Platform;
using Tessamoor.Engine.Raylib.Drawing;
using Tessamoor.Engine.Rendering;
using EngineTexture = Tessamoor.Engine.Rendering.Texture;

namespace Tessamoor.SpriteRatio;

/// <summary>
/// One window, one game picture, one sprite texture. Each count is drawn in alternating bursts by the
/// engine (scene objects with sprite renderers, drawn by <see cref="SpriteLayer"/>) and by a plain loop of
/// DrawTexturePro over arrays, into the same render target. Presenting the picture and EndDrawing are
/// outside the timings.
/// </summary>
public sealed class RatioRun : IDisposable
{
    public const int Width = 1280;
    public const int Height = 720;
    private const int SpritePixels = 32;
    private const float PixelsPerUnit = 32f;
    private const int WarmFrames = 20;
    private const int Burst = 10;
    /// <summary>
    /// One fixed step for both sides, so the angle gained per frame does not depend on how long the
    /// frame really took.
    /// </summary>
    private const float Delta = 1f / 60f;

    private readonly HeadlessHost _host = new();
    private readonly Renderer _renderer = new(Width, Height);
    private readonly EngineTextures _textures;
    private readonly Sprite _sprite;
    private readonly GameTexture _texture;
    private readonly SpriteLayer _layer;

    public RatioRun()
    {
        Screen.SetSize(Width, Height);
        _textures = new EngineTextures(_renderer);
        _sprite = Sprite.Create(new EngineTexture("ratio-dot", SpritePixels, SpritePixels, DotPixels()), PixelsPerUnit);
        _texture = _textures.Get(_sprite.Texture)!;
        _layer = new SpriteLayer(_host.Loop, _textures);
        var camera = new SceneObject("camera").AddComponent<Camera>();
        // Half the picture's height in world units: 720 / 2 / 32 = 11.25. With the camera at (20,
        // 11.25), world (0, 0) falls on the lower left corner and one unit covers 32 pixels, which
        // matches the raw side's pixel positions.
        camera.OrthographicSize = Height / 2f / PixelsPerUnit;
        camera.Transform.Position = new Vector3(Width / 2f / PixelsPerUnit, Height / 2f / PixelsPerUnit, -10f);
        _host.Step();
    }

    public RatioRow Measure(int count, Motion motion)
    {
        var spinning = motion != Motion.Still;
        // Seeded by the count, so Spinner and Behaviour runs of one count share positions and
        // speeds. A Still run draws no speeds, so its positions differ from theirs after the first
        // sprite.
        var random = new Random(count);
        var positions = new Vector2[count];
        var speeds = new float[count];
        var angles = new float[count];
        var root = new SceneObject("sprites");
        for (var i = 0; i < count; i++)
        {
            positions[i] = new Vector2(random.NextSingle() * Width, random.NextSingle() * Height);
            speeds[i] = spinning ? (random.NextSingle() - 0.5f) * 6f : 0f;
            var obj = new SceneObject("sprite");
            obj.Transform.SetParent(root.Transform, false);
            // Positions are kept in pixels for the raw loop and divided by the scale for the
            // engine, so both sides put a sprite in the same place.
            obj.Transform.LocalPosition = new Vector3(positions[i] / PixelsPerUnit, 0f);
            obj.AddComponent<SpriteRenderer>().Sprite = _sprite;
            if (motion == Motion.Spinner)
            {
                obj.AddComponent<Spinner>().DegreesPerSecond = speeds[i] * (180f / MathF.PI);
            }
            else if (motion == Motion.Behaviour)
            {
                obj.AddComponent<Spin>().RadiansPerSecond = speeds[i];
            }
        }

        // Both values are multiples of Burst, so the loop below ends with exactly this many
        // samples on each side: 120 frames make twelve rounds of ten.
        var frames = count >= 50_000 ? 60 : 120;
        var engine = new Samples(frames);
        var raw = new Samples(frames);
        // Passing null runs the complete frame but records nothing, which keeps first-use costs
        // out of the means.
        for (var i = 0; i < WarmFrames; i++)
        {
            EngineFrame(null);
            RawFrame(positions, angles, speeds, spinning, null);
        }
        // Short alternating bursts spread slow changes of the machine, such as its clock speed,
        // over both sides. Checking one counter is enough because each round adds the same number
        // to both.
        while (engine.Count < frames)
        {
            for (var i = 0; i < Burst; i++)
                EngineFrame(engine);
            for (var i = 0; i < Burst; i++)
                RawFrame(positions, angles, speeds, spinning, raw);
        }

        EngineObject.Destroy(root);
        // Gives the loop a frame after the destroy, before a later call builds its own scene.
        _host.Step();
        return new RatioRow(count, motion, engine.UpdateMean, raw.UpdateMean, engine.DrawMean, raw.DrawMean, engine.BytesMean, engine.BytesMax);
    }

    /// <summary>
    /// The update time is t0 to t1 and the draw time t2 to t3; BeginFrame lies between them and
    /// counts in neither. The byte count does span all three, and covers this thread only.
    /// </summary>
    private void EngineFrame(Samples? samples)
    {
        Raylib.BeginDrawing();
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        var t0 = Stopwatch.GetTimestamp();
        _host.Loop.Step(Delta);
        var t1 = Stopwatch.GetTimestamp();
        _renderer.BeginFrame(Tessamoor.Engine.Color.Black);
        var t2 = Stopwatch.GetTimestamp();
        _layer.Draw(_renderer);
        var t3 = Stopwatch.GetTimestamp();
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        _renderer.EndFrame();
        Present();
        samples?.Add(Ms(t1 - t0), Ms(t3 - t2), allocated);
    }

    private void RawFrame(Vector2[] positions, float[] angles, float[] speeds, bool spinning, Samples? samples)
    {
        Raylib.BeginDrawing();
        var t0 = Stopwatch.GetTimestamp();
        // Without spinning there is nothing to update, so the raw time is close to zero; RatioRow
        // prints a dash instead of a ratio for that case.
        if (spinning)
        {
            for (var i = 0; i < angles.Length; i++)
                angles[i] += speeds[i] * Delta;
        }
        var t1 = Stopwatch.GetTimestamp();
        _renderer.BeginFrame(Tessamoor.Engine.Color.Black);
        var t2 = Stopwatch.GetTimestamp();
        var native = _texture.Native;
        var source = new Rectangle(0, 0, SpritePixels, SpritePixels);
        // Half the sprite's size, so the destination position is the sprite's centre and the
        // rotation turns about it.
        var origin = new Vector2(SpritePixels / 2f, SpritePixels / 2f);
        var white = new Raylib_cs.Color(255, 255, 255, 255);
        for (var i = 0; i < positions.Length; i++)
        {
            var p = positions[i];
            // The picture counts rows from the top; the engine's y goes up.
            var dest = new Rectangle(p.X, Height - p.Y, SpritePixels, SpritePixels);
            // The angle is negated for the same reason that y is flipped: raylib turns clockwise
            // on screen for positive degrees, while the engine's y-up angles turn the other way.
            Raylib.DrawTexturePro(native, source, dest, origin, -angles[i] * (180f / MathF.PI), white);
        }
        var t3 = Stopwatch.GetTimestamp();
        _renderer.EndFrame();
        Present();
        // No allocation is measured for the raw side; the zero only fills the slot, and Measure
        // reports the engine's bytes alone.
        samples?.Add(Ms(t1 - t0), Ms(t3 - t2), 0);
    }

    private void Present()
    {
        var white = new Raylib_cs.Color(255, 255, 255, 255);
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        // The negative source height flips the picture, because a raylib render texture is stored
        // bottom row first.
        Raylib.DrawTexturePro(_renderer.SceneTexture, new Rectangle(0, 0, Width, -Height), new Rectangle(0, 0, Width, Height), Vector2.Zero, 0f, white);
        Raylib.EndDrawing();
    }

    /// <summary>
    /// Stopwatch ticks are not a fixed unit, so they are scaled by Frequency: at 10,000,000 ticks a
    /// second, 25,000 ticks are 2.5 ms.
    /// </summary>
    private static double Ms(long ticks) => ticks * 1000d / Stopwatch.Frequency;

    private static byte[] DotPixels()
    {
        var pixels = new byte[SpritePixels * SpritePixels * 4];
        var r = SpritePixels / 2f;
        for (var y = 0; y < SpritePixels; y++)
        {
            for (var x = 0; x < SpritePixels; x++)
            {
                var i = ((y * SpritePixels) + x) * 4;
                // Distance is measured from the pixel's centre, hence the 0.5. Pixels outside the
                // circle are transparent, except in the four leftmost columns, which stay opaque.
                var inside = MathF.Sqrt(((x + 0.5f - r) * (x + 0.5f - r)) + ((y + 0.5f - r) * (y + 0.5f - r))) < r;
                pixels[i] = (byte)(x * 8);
                pixels[i + 1] = (byte)(y * 8);
                pixels[i + 2] = 200;
                pixels[i + 3] = inside ? (byte)255 : (byte)(x < 4 ? 255 : 0);
            }
        }
        return pixels;
    }

    /// <summary>
    /// Has to run while the window is still open, since the texture and the renderer hold graphics
    /// resources; Program's using block ends before it calls CloseWindow.
    /// </summary>
    public void Dispose()
    {
        _texture.Dispose();
        _renderer.Dispose();
        _host.Dispose();
    }

    private sealed class Samples(int capacity)
    {
        private readonly double[] _update = new double[capacity];
        private readonly double[] _draw = new double[capacity];
        private readonly long[] _bytes = new long[capacity];

        public int Count { get; private set; }

        /// <summary>
        /// Only the filled part is averaged, so unused slots do not pull the mean down. Average
        /// throws when nothing has been added.
        /// </summary>
        public double UpdateMean => _update.AsSpan(0, Count).ToArray().Average();

        public double DrawMean => _draw.AsSpan(0, Count).ToArray().Average();

        public double BytesMean => _bytes.AsSpan(0, Count).ToArray().Average();

        public long BytesMax => _bytes.AsSpan(0, Count).ToArray().Max();

        public void Add(double update, double draw, long bytes)
        {
            // Samples beyond the capacity are dropped, so the arrays cannot be overrun.
            if (Count >= capacity)
                return;
            _update[Count] = update;
            _draw[Count] = draw;
            _bytes[Count] = bytes;
            Count++;
        }
    }
}

/*
 * Measures the work of preparing a frame for drawing, through two benchmark classes that each
 * build their scene once in Setup and tear it down in Cleanup. The first fills a headless host
 * with sprites and times RenderQueue.Build; the second fills a canvas with images or labels and
 * times UiSystem.RebuildDrawList. Both setups step three frames and build the result once, so the
 * timed calls start from a scene that has already run. In each class one benchmark repeats the
 * build on an unchanged scene and the other changes a single object first, which makes the pair
 * comparable.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tessamoor.Engine;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Loop;
using Tessamoor.Engine.Platform;
using Tessamoor.Engine.Rendering;
using Tessamoor.Engine.UI;

namespace Tessamoor.Bench;

/// <summary>What a frame prepares before drawing the world: the sorted sprite queue.</summary>
[MemoryDiagnoser]
public class DrawPreparationBenchmarks
{
    private HeadlessHost _host = null!;
    private RenderQueue _queue = null!;
    private SpriteRenderer _switched = null!;

    [Params(1_000, 10_000)]
    public int Sprites { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        Screen.SetSize(1080, 1920);
        var sprite = Sprite.Create(new Texture("dot", 32, 32), 32f);
        // The fixed seed gives each run the same positions and sorting orders, so results can be
        // compared between runs.
        var random = new Random(1);
        // Ten groups of sprites in mixed sorting orders, as a level's layers are.
        for (var g = 0; g < 10; g++)
        {
            var group = new SceneObject($"group {g}");
            // Both parameter values divide evenly by ten, so the groups hold exactly Sprites
            // objects: 1,000 gives ten groups of 100.
            for (var i = 0; i < Sprites / 10; i++)
            {
                var obj = new SceneObject("sprite");
                obj.Transform.SetParent(group.Transform, false);
                obj.Transform.LocalPosition = new Vector3(random.NextSingle() * 30f, random.NextSingle() * 60f, 0f);
                var renderer = obj.AddComponent<SpriteRenderer>();
                renderer.Sprite = sprite;
                renderer.SortingOrder = random.Next(5);
                // Overwritten on each pass, so the renderer kept for toggling is the last one
                // created, in the last group.
                _switched = renderer;
            }
        }

        _host.StepFrames(3);
        _queue = new RenderQueue();
        _queue.Build(_host.Scenes);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "render queue build, nothing changed")]
    public int BuildQueue()
    {
        _queue.Build(_host.Scenes);
        return _queue.Items.Count;
    }

    /// <summary>
    /// The toggle is not undone, so successive calls alternate between off and on and the reported
    /// mean covers both directions.
    /// </summary>
    [Benchmark(Description = "render queue build after a renderer was switched on or off")]
    public int BuildQueueAfterChange()
    {
        // A change that decides the queue: the hierarchy is walked and the queue sorted again.
        _switched.Enabled = !_switched.Enabled;
        _queue.Build(_host.Scenes);
        return _queue.Items.Count;
    }
}

/// <summary>What a frame prepares before drawing the interface: the UI's draw list of one canvas, steady and with one graphic changing.</summary>
[MemoryDiagnoser]
public class UiDrawPreparationBenchmarks
{
    private const string Line = "第一关：找到十处不同";

    private HeadlessHost _host = null!;
    private UiSystem _ui = null!;
    private Graphic _changing = null!;
    private string[] _typed = [];
    private int _step;

    public enum Content
    {
        Images,
        Labels,
    }

    [Params(Content.Images, Content.Labels)]
    public Content Graphics { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        Screen.SetSize(1080, 1920);
        var canvas = new SceneObject("canvas", new RectTransform()).AddComponent<Canvas>();
        for (var i = 0; i < 200; i++)
        {
            var obj = new SceneObject($"graphic {i}", new RectTransform());
            obj.Transform.SetParent(canvas.Transform, false);
            var rect = (RectTransform)obj.Transform;
            rect.SizeDelta = new Vector2(200f, 40f);
            // Four columns at x -330, -110, 110 and 330, and fifty rows from y -900 up to 864.
            // Rows are 36 apart but 40 high, so neighbouring rows overlap by 4.
            rect.AnchoredPosition = new Vector2(((i % 4) * 220f) - 330f, ((i / 4) * 36f) - 900f);
            if (Graphics == Content.Images)
            {
                obj.AddComponent<Image>().Color = new Color(1f, 0.9f, 0.8f, 1f);
            }
            else
            {
                var label = obj.AddComponent<Label>();
                label.FontSize = 24f;
                label.Text = Line;
            }
        }

        _changing = canvas.RectTransform.GetChild(0).SceneObject.GetComponent<Graphic>()!;
        // The prefixes of one to ten characters are made here so that OneChanging assigns ready
        // strings and its memory figure leaves out slicing them.
        _typed = [.. Enumerable.Range(1, Line.Length).Select(n => Line[..n])];
        _host.StepFrames(3);
        _ui = UiSystem.Current!;
        _ui.RebuildDrawList();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "UI draw list, 200 steady")]
    public int Steady() => _ui.RebuildDrawList().Items.Count;

    /// <summary>An image moving each frame, or a label typing its line out.</summary>
    [Benchmark(Description = "UI draw list, 200, one changing")]
    public int OneChanging()
    {
        // The step drives either change in a cycle: a label goes from the full line at step 9 back
        // to one character at step 10, and an image's x runs from 0 to 63 and starts over.
        _step++;
        if (_changing is Label label)
        {
            label.Text = _typed[_step % _typed.Length];
        }
        else
        {
            _changing.RectTransform.AnchoredPosition = new Vector2(_step & 63, 0f);
        }

        return _ui.RebuildDrawList().Items.Count;
    }
}

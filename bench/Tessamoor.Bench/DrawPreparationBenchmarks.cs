using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Loop;
using Tessamoor.Engine.Platform;
using Tessamoor.Engine.Rendering;
using Tessamoor.Engine.UI;

namespace Tessamoor.Bench;

/// <summary>What a frame prepares before drawing: the sorted sprite queue and the UI's draw list.</summary>
[MemoryDiagnoser]
public class DrawPreparationBenchmarks
{
    private HeadlessHost _host = null!;
    private RenderQueue _queue = null!;
    private UiSystem _ui = null!;
    private SpriteRenderer _switched = null!;

    [Params(1_000, 10_000)]
    public int Sprites { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        Screen.SetSize(1080, 1920);
        var sprite = Sprite.Create(new Texture("dot", 32, 32), 32f);
        var random = new Random(1);
        // Ten groups of sprites in mixed sorting orders, as a level's layers are.
        for (var g = 0; g < 10; g++)
        {
            var group = new SceneObject($"group {g}");
            for (var i = 0; i < Sprites / 10; i++)
            {
                var obj = new SceneObject("sprite");
                obj.Transform.SetParent(group.Transform, false);
                obj.Transform.LocalPosition = new Vector3(random.NextSingle() * 30f, random.NextSingle() * 60f, 0f);
                var renderer = obj.AddComponent<SpriteRenderer>();
                renderer.Sprite = sprite;
                renderer.SortingOrder = random.Next(5);
                _switched = renderer;
            }
        }

        var canvas = new SceneObject("canvas", new RectTransform()).AddComponent<Canvas>();
        for (var i = 0; i < 200; i++)
        {
            var image = new SceneObject($"image {i}", new RectTransform()).AddComponent<Image>();
            image.Transform.SetParent(canvas.Transform, false);
            image.RectTransform.SizeDelta = new Vector2(40f, 40f);
            image.RectTransform.AnchoredPosition = new Vector2((i % 20) * 50f, (i / 20) * 50f);
        }

        _host.StepFrames(3);
        _queue = new RenderQueue();
        _queue.Build(_host.Scenes);
        _ui = UiSystem.Current!;
        _ui.RebuildDrawList();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "render queue build, nothing changed")]
    public int BuildQueue()
    {
        _queue.Build(_host.Scenes);
        return _queue.Items.Count;
    }

    [Benchmark(Description = "render queue build after a renderer was switched on or off")]
    public int BuildQueueAfterChange()
    {
        // A change that decides the queue: the hierarchy is walked and the queue sorted again.
        _switched.Enabled = !_switched.Enabled;
        _queue.Build(_host.Scenes);
        return _queue.Items.Count;
    }

    [Benchmark(Description = "UI draw list, 200 images")]
    public int BuildUiList() => _ui.RebuildDrawList().Items.Count;
}

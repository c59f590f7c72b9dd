using System.Numerics;
using Tessamoor.Engine.Content;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Events;
using Tessamoor.Engine.Platform;
using Tessamoor.Engine.Rendering;
using Tessamoor.Engine.Tests.Input;
using Tessamoor.Engine.UI;
using Tessamoor.Game.Core;
using Tessamoor.Game.Tests.Level.Data;
using Tessamoor.Game.Tests.Services;

namespace Tessamoor.Game.Tests.Level.UI;

/// <summary>A headless game with the shipped content, a canvas at scale 1 and a pointer: the level UI templates as players get them.</summary>
internal sealed class LevelUiWorld : IDisposable
{
    public LevelUiWorld(GameHost? host = null)
    {
        Host = host ?? new GameHost();
        Screen.SetSize(1080, 1920);
        Loader = GameAssets.Initialize(new ContentSettings { ContentRoot = ShippedLevels.ContentFolder, Converters = GameAssets.Converters });
        var root = new SceneObject("Canvas", new RectTransform());
        Canvas = root.AddComponent<Canvas>();
        root.AddComponent<GraphicRaycaster>();
        new SceneObject("EventSystem").AddComponent<EventSystem>();

        // As the shipped main camera: the level's motions are authored in its units.
        var camera = new SceneObject("Main Camera").AddComponent<Camera>();
        camera.IsMainCamera = true;
        camera.OrthographicSize = 9.6f;
        Pointer = new TestPointer(Host.Host);
    }

    public GameHost Host { get; }

    public AssetLoader Loader { get; }

    public Canvas Canvas { get; }

    public TestPointer Pointer { get; }

    public double Time => Host.Clock.Time;

    public SceneObject Template(string name)
    {
        var handle = Loader.LoadAssetAsync<SceneObject>($"Assets/Prefab/LevelUI/{name}.template.json");
        Host.StepUntil(() => handle.IsDone);
        Assert.True(handle.Status == OperationStatus.Succeeded, $"{name}: {handle.OperationException}");
        return handle.Result!;
    }

    /// <summary>An instance under the canvas, as the scene places a UI template.</summary>
    public T Place<T>(string name, Transform? parent = null)
        where T : Component
    {
        var instance = EngineObject.Instantiate(Template(name), parent ?? Canvas.Transform);
        Step();
        return instance.GetComponentInChildren<T>(includeInactive: true) ?? throw new InvalidOperationException($"{name} has no {typeof(T).Name}.");
    }

    /// <summary>Starts game code inside a frame, as the loop runs it, so its awaits resume on the loop.</summary>
    public T InFrame<T>(Func<T> start)
    {
        T result = default!;
        Host.RunInFrame(() => result = start());
        return result;
    }

    public void Step(int frames = 1, float delta = 0.05f) => Host.StepFrames(frames, delta);

    public void StepUntil(double time, float delta = 0.05f)
    {
        while (Host.Clock.Time < time - 1e-6)
        {
            Host.Step(delta);
        }
    }

    /// <summary>A tap at the centre of a UI rectangle.</summary>
    public void Tap(Component target)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        ((RectTransform)target.Transform).GetWorldCorners(corners);
        var centre = (corners[0] + corners[2]) * 0.5f;
        Pointer.Press(new Vector2(centre.X, centre.Y));
        Step();
        Pointer.Release();
        Step();
    }

    public void Dispose() => Host.Dispose();
}

using System.Numerics;
using System.Reactive;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Events;
using Tessamoor.Engine.Platform;
using Tessamoor.Engine.Tests.Input;
using Tessamoor.Engine.UI;

namespace Tessamoor.Game.Tests.UI;

/// <summary>A game host with an overlay canvas at scale 1 (canvas units are screen pixels), an event system and a pointer.</summary>
public sealed class UiWorld : IDisposable
{
    public UiWorld(int width = 1080, int height = 1920)
    {
        Game = new GameHost();
        Screen.SetSize(width, height);
        var root = new SceneObject("Canvas", new RectTransform());
        Canvas = root.AddComponent<Canvas>();
        root.AddComponent<GraphicRaycaster>();
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        Pointer = new TestPointer(Game.Host);
    }

    public GameHost Game { get; }

    public Canvas Canvas { get; }

    public TestPointer Pointer { get; }

    public double Time => Game.Clock.Time;

    /// <summary>A rectangle of the given size centred on its parent (the canvas by default), optionally created inactive.</summary>
    public RectTransform Rect(string name, Vector2 size, Transform? parent = null, bool active = true)
    {
        var obj = new SceneObject(name, new RectTransform());
        obj.SetActive(active);
        var rect = (RectTransform)obj.Transform;
        rect.SetParent(parent ?? Canvas.Transform, false);
        rect.SizeDelta = size;
        rect.AnchoredPosition = Vector2.Zero;
        return rect;
    }

    /// <summary>Steps frames of the given length until the game clock has reached the time.</summary>
    public void StepToTime(double time, float delta = 0.05f)
    {
        while (Game.Clock.Time < time - 1e-6)
        {
            Game.Step(delta);
        }
    }

    public void Dispose() => Game.Dispose();
}

/// <summary>What a stream delivered and at which game time.</summary>
public sealed class StreamLog
{
    private readonly Func<double> _clock;

    public StreamLog(IObservable<Unit> stream, Func<double> clock)
    {
        _clock = clock;
        stream.Subscribe(_ => Values.Add(_clock()), () => CompletedAt = _clock());
    }

    public List<double> Values { get; } = [];

    public double? CompletedAt { get; private set; }
}

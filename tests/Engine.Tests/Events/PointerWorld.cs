/*
 * Sets up what the pointer tests share and turns world points into screen pixels for them. A test
 * makes objects with Box, attaches recorders with Record, aims with ScreenOf and acts through
 * Pointer, which runs on the same host. Recorders attached through Record write into the one
 * Journal. Disposing the world disposes the host.
 */
using System.Numerics;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Events;
using Tessamoor.Engine.Loop;
using Tessamoor.Engine.Physics2D;
using Tessamoor.Engine.Rendering;
using Tessamoor.Engine.Tests.Input;

namespace Tessamoor.Engine.Tests.Events;

/// <summary>A headless loop with a camera that casts into 2D colliders, an event system and a pointer to drive it.</summary>
public sealed class PointerWorld : IDisposable
{
    /// <summary>
    /// The host is created first, because the scene objects and the pointer that follow depend on
    /// it.
    /// </summary>
    public PointerWorld()
    {
        Host = new HeadlessHost();
        var cameraObject = new SceneObject("camera");
        cameraObject.Transform.Position = new Vector3(0, 0, -10);
        Camera = cameraObject.AddComponent<Camera>();
        Camera.IsMainCamera = true;
        cameraObject.AddComponent<Physics2DRaycaster>();
        EventSystem = new SceneObject("event system").AddComponent<EventSystem>();
        Pointer = new TestPointer(Host);
    }

    public HeadlessHost Host { get; }

    public Camera Camera { get; }

    public EventSystem EventSystem { get; }

    public TestPointer Pointer { get; }

    public List<string> Journal { get; } = [];

    /// <summary>An object with a box collider (and a sprite renderer for its sorting) at a world point.</summary>
    public SceneObject Box(string name, Vector3 position, Vector2? size = null, string layer = SortingLayers.Default, int order = 0, Transform? parent = null)
    {
        var obj = new SceneObject(name);
        if (parent is not null)
        {
            obj.Transform.SetParent(parent, false);
        }

        // Set after parenting, so the given point is a world position even under a moved parent.
        obj.Transform.Position = position;
        var collider = obj.AddComponent<BoxCollider2D>();
        collider.Size = size ?? new Vector2(2, 2);
        // Test boxes often overlap, and triggers do not push each other apart.
        collider.IsTrigger = true;
        var renderer = obj.AddComponent<SpriteRenderer>();
        renderer.SortingLayerName = layer;
        renderer.SortingOrder = order;
        return obj;
    }

    public T Record<T>(SceneObject obj) where T : Recorder, new()
    {
        var recorder = obj.AddComponent<T>();
        recorder.Journal = Journal;
        return recorder;
    }

    public Vector2 ScreenOf(Vector3 world)
    {
        var screen = Camera.WorldToScreenPoint(world);
        return new Vector2(screen.X, screen.Y);
    }

    public Vector2 ScreenOf(SceneObject obj) => ScreenOf(obj.Transform.Position);

    public void Dispose() => Host.Dispose();
}

using System.Threading;

namespace Tessamoor.Engine.Core;

/// <summary>Base of everything the engine owns: scene objects, components and data assets.</summary>
public abstract class EngineObject
{
    private static int _nextInstanceId;

    protected EngineObject()
    {
        InstanceId = Interlocked.Increment(ref _nextInstanceId);
    }

    public int InstanceId { get; }

    public virtual string Name { get; set; } = string.Empty;

    /// <summary>True once the object has been destroyed (deferred destroys count from the end of their frame).</summary>
    public bool IsDestroyed { get; private set; }

    internal void MarkDestroyed() => IsDestroyed = true;

    /// <summary>The engine's "is this reference usable" test: false for null and for destroyed objects.</summary>
    public static bool IsAlive(EngineObject? obj) => obj is not null && !obj.IsDestroyed;

    /// <summary>Destroys the object at the end of the current frame.</summary>
    public static void Destroy(EngineObject? obj)
    {
        if (!IsAlive(obj))
        {
            return;
        }

        var loop = Loop.GameLoop.Current;
        if (loop is null)
        {
            DestroyImmediate(obj);
            return;
        }

        loop.Destroyer.Schedule(obj!);
    }

    public static void DestroyImmediate(EngineObject? obj)
    {
        if (!IsAlive(obj))
        {
            return;
        }

        obj!.DestroyNow();
    }

    /// <summary>Clones a tree (see <see cref="ObjectCloner"/>) under the parent, or as a root of the active scene.</summary>
    public static SceneObject Instantiate(SceneObject original, Transform? parent = null, bool worldPositionStays = false)
        => ObjectCloner.Instantiate(original, parent, worldPositionStays);

    public static T Instantiate<T>(T original, Transform? parent = null, bool worldPositionStays = false)
        where T : Component
    {
        var clone = ObjectCloner.Instantiate(original.SceneObject, parent, worldPositionStays, out var map);
        return (T)map[original];
    }

    /// <summary>Tears the object down; data objects with nothing to tear down are just marked destroyed.</summary>
    protected internal virtual void DestroyNow() => MarkDestroyed();

    public override string ToString() => $"{Name} ({GetType().Name})";
}

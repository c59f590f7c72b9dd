using Tessamoor.Engine.Core;
using Tessamoor.Engine.Logging;

namespace Tessamoor.Engine.Content;

public sealed partial class AssetLoader
{
    /// <summary>
    /// Starts loading a key, or shares the load already running or done, and counts one reference. The handle
    /// completes on a later frame with the object as <typeparamref name="T"/> (a template as its detached root
    /// <see cref="SceneObject"/> or a component of its root; a picture as <see cref="ImageAsset"/> or its converted form).
    /// </summary>
    public AssetHandle<T> LoadAssetAsync<T>(string key)
        where T : class
    {
        var handle = new AssetHandle<T>(this, key ?? string.Empty);
        if (!Admit(handle))
        {
            return handle;
        }

        var op = Acquire(handle.Key, []);
        handle.Operation = op;
        handle.SetProgress(() => op.Progress);
        op.WhenSettled(() => _loop.Waiters.NextFrame(() => Deliver(handle, op), _loop.Clock.FrameCount));
        return handle;
    }

    /// <summary>Loads a template and places a clone of it under the parent (or as a root of the active scene). Releasing the handle destroys the clone.</summary>
    public AssetHandle<SceneObject> InstantiateAsync(string key, Transform? parent = null)
    {
        var handle = new AssetHandle<SceneObject>(this, key ?? string.Empty);
        if (!Admit(handle))
        {
            return handle;
        }

        var op = Acquire(handle.Key, []);
        handle.Operation = op;
        handle.SetProgress(() => op.Progress);
        op.WhenSettled(() => _loop.Waiters.NextFrame(() => DeliverInstance(handle, op, parent), _loop.Clock.FrameCount));
        return handle;
    }

    /// <summary>Gives back the handle's reference; the last one unloads the asset (a template's held tree is destroyed). A second release is ignored.</summary>
    public void Release<T>(AssetHandle<T> handle)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(handle);
        if (handle.Loader != this || handle.Released)
        {
            Log.Warning($"Release of \"{handle.Key}\" ignored: the handle was already released or belongs to another loader.");
            return;
        }

        handle.Released = true;
        if (handle.Instance is { } instance)
        {
            EngineObject.Destroy(instance);
            handle.Instance = null;
        }

        if (handle.Operation is { } op)
        {
            ReleaseReference(op);
        }
    }

    private bool Admit<T>(AssetHandle<T> handle)
        where T : class
    {
        if (_disposed)
        {
            FailLater(handle, new ContentLoadException(handle.Key, "the loader is shut down"));
            return false;
        }

        if (!ContentPaths.IsValidKey(handle.Key))
        {
            FailLater(handle, new ContentLoadException(handle.Key, "it is not a valid key (keys are safe \"Assets/...\" paths)"));
            return false;
        }

        return true;
    }

    private void Deliver<T>(AssetHandle<T> handle, LoadOperation op)
        where T : class
    {
        if (handle.Released)
        {
            return;
        }

        if (op.State != LoadState.Loaded)
        {
            handle.Fail(op.Error ?? new ContentLoadException(op.Key, "it was unloaded"));
            return;
        }

        if (op.Content!.TryGetAs(typeof(T), null, _registry, out var value, out var error))
        {
            handle.Succeed((T)value!);
            return;
        }

        var failure = new ContentLoadException(op.Key, error);
        Log.Error(failure.Message);
        handle.Fail(failure);
    }

    private void DeliverInstance(AssetHandle<SceneObject> handle, LoadOperation op, Transform? parent)
    {
        if (handle.Released)
        {
            return;
        }

        ContentLoadException? failure = op.State != LoadState.Loaded
            ? op.Error ?? new ContentLoadException(op.Key, "it was unloaded")
            : op.Content!.Primary is not SceneObject ? new ContentLoadException(op.Key, $"it is a {op.Content.Kind}, not a template")
            : parent is not null && !EngineObject.IsAlive(parent) ? new ContentLoadException(op.Key, "the parent to instantiate under was destroyed")
            : null;
        if (failure is not null)
        {
            if (op.State == LoadState.Loaded)
            {
                Log.Error(failure.Message);
            }

            handle.Fail(failure);
            return;
        }

        var instance = EngineObject.Instantiate((SceneObject)op.Content!.Primary, parent);
        handle.Instance = instance;
        handle.Succeed(instance);
    }

    /// <summary>The running or finished load of a key with one more reference; starts one when there is none.</summary>
    private LoadOperation Acquire(string key, string[] chain)
    {
        if (!_operations.TryGetValue(key, out var op))
        {
            op = new LoadOperation(key);
            _operations.Add(key, op);
            _ = RunLoadAsync(op, chain);
        }

        op.RefCount++;
        return op;
    }

    private void ReleaseReference(LoadOperation op)
    {
        if (op.RefCount <= 0)
        {
            return;
        }

        op.RefCount--;
        if (op.RefCount == 0)
        {
            Unload(op);
        }
    }

    private void Unload(LoadOperation op)
    {
        if (_operations.TryGetValue(op.Key, out var current) && current == op)
        {
            _operations.Remove(op.Key);
        }

        var content = op.State == LoadState.Loaded ? op.Content : null;
        if (op.State is LoadState.Loading or LoadState.Loaded)
        {
            op.Abandon();
        }

        content?.Destroy();
        ReleaseDependencies(op);
    }

    private void ReleaseDependencies(LoadOperation op)
    {
        var dependencies = op.Dependencies.ToArray();
        op.Dependencies.Clear();
        foreach (var dependency in dependencies)
        {
            ReleaseReference(dependency);
        }
    }

    private void FailLoad(LoadOperation op, ContentLoadException error)
    {
        if (op.IsAbandoned)
        {
            return;
        }

        Log.Error(error.Message);
        if (_operations.TryGetValue(op.Key, out var current) && current == op)
        {
            // A failed load is forgotten at once, so asking again (a retry) loads afresh.
            _operations.Remove(op.Key);
        }

        ReleaseDependencies(op);
        op.Fail(error);
    }
}

namespace Tessamoor.Engine.Core;

/// <summary>A piece of data or behaviour attached to a scene object.</summary>
public abstract class Component : EngineObject
{
    private SceneObject? _sceneObject;

    // An object keeps its transform for life; held here so behaviours reach it without going through the object.
    private Transform? _transform;

    /// <summary>The owning object; set by <see cref="SceneObject.AddComponent{T}()"/> before any lifecycle call.</summary>
    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");

    public Transform Transform => _transform ?? SceneObject.Transform;

    /// <summary>Components are named after their object.</summary>
    public override string Name
    {
        get => _sceneObject?.Name ?? string.Empty;
        set
        {
            if (_sceneObject is not null)
            {
                _sceneObject.Name = value;
            }
        }
    }

    public bool IsAttached => _sceneObject is not null;

    internal void Attach(SceneObject owner)
    {
        _sceneObject = owner;
        _transform = owner.Transform;
    }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component) where T : class => SceneObject.TryGetComponent(out component);

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInParent<T>(includeInactive);

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);

    /// <summary>Called after authored fields were written directly (by a clone or a template load), so caches can be rebuilt.</summary>
    protected internal virtual void OnFieldsRestored()
    {
    }

    /// <summary>Called when the component is attached, before any lifecycle call; lets built-in components find their peers.</summary>
    protected internal virtual void OnAttached()
    {
    }

    protected internal override void DestroyNow() => _sceneObject?.RemoveComponentNow(this);
}

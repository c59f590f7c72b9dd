/*
 * Holds one node of the scene tree: it owns the component list and turns changes of activity,
 * parentage and scene into lifecycle refreshes of its behaviours. The parent and child links live
 * in Transform, so walks up or down the tree step through it and back via its SceneObject.
 * SetActive, reparenting and scene moves end in RefreshHierarchyState, which recomputes cached
 * state from this node downwards. DestroyNow disables the whole subtree, then destroys it, then
 * unlinks the node. The quiet methods skip the behaviour refresh, so a later one is needed before
 * behaviours wake.
 */
using System.Reactive;
using System.Reactive.Subjects;
using Tessamoor.Engine.Loop;

namespace Tessamoor.Engine.Core;

/// <summary>A node of the scene graph: a name, an active flag, a transform and components.</summary>
public sealed class SceneObject : EngineObject
{
    /// <summary>
    /// In order of attachment, with the transform at index 0 because the constructor adds it first
    /// and AddComponent refuses another. Lookups return the first match in this order.
    /// </summary>
    private readonly List<Component> _components = [];
    private bool _activeSelf = true;
    /// <summary>
    /// Cached result of the own flag combined with the parent's cached value. It goes stale when
    /// either changes, until RefreshHierarchyState runs.
    /// </summary>
    private bool _activeInHierarchy;
    private EngineScene? _scene;
    private List<IDisposable>? _disposables;
    private Subject<Unit>? _destroyed;
    private string _name;

    /// <summary>Creates a root object of the active scene (or a detached object when no game loop runs).</summary>
    public SceneObject(string name = "SceneObject")
        : this(name, GameLoop.Current?.Scenes.ActiveScene, null)
    {
    }

    /// <summary>Creates a root object of the active scene with a transform of a chosen kind (for example a UI rectangle).</summary>
    public SceneObject(string name, Transform transform)
        : this(name, GameLoop.Current?.Scenes.ActiveScene, transform)
    {
    }

    internal SceneObject(string name, EngineScene? scene, Transform? transform)
    {
        _name = name;
        Transform = transform ?? new Transform();
        // Checked before Attach, so a transform that already has an owner stays with it when the
        // constructor throws.
        if (Transform.IsAttached)
        {
            throw new ArgumentException("The transform already belongs to another object.", nameof(transform));
        }

        Transform.Attach(this);
        _components.Add(Transform);
        Transform.OnAttached();
        // A new object has no parent yet, so its own flag alone decides.
        _activeInHierarchy = _activeSelf;
        // With no scene the object stays detached: IsLive is false whatever its active flag, so
        // behaviours added to it are not refreshed.
        if (scene is not null)
        {
            _scene = scene;
            scene.AddRoot(this);
        }
    }

    /// <summary>Creates an object that belongs to no scene, as a template held in memory: its behaviours never run.</summary>
    public static SceneObject CreateDetached(string name, Transform? transform = null) => new(name, null, transform);

    public override string Name
    {
        get => _name;
        set => _name = value ?? string.Empty;
    }

    public Transform Transform { get; }

    public EngineScene? Scene => _scene;

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => _activeInHierarchy;

    /// <summary>Whether lifecycle calls run: active in a loaded scene.</summary>
    internal bool IsLive => _activeInHierarchy && _scene is { IsLoaded: true } && !IsDestroyed;

    /// <summary>
    /// This is the live list behind a read-only interface, so later additions and removals show
    /// through it.
    /// </summary>
    public IReadOnlyList<Component> Components => _components;

    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed)
        {
            return;
        }

        // The own flag can change without changing the effective state: under an inactive parent,
        // SetActive(true) leaves ActiveInHierarchy false, and the behaviours are refreshed with
        // IsLive still false.
        _activeSelf = value;
        SceneChangeCounter.Bump();
        RefreshHierarchyState();
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw new ArgumentException($"{type.Name} is not a concrete component type.", nameof(type));
        }

        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    /// <summary>Attaches a component built elsewhere (by a template loader); it wakes at once when this object is live.</summary>
    public Component AddComponent(Component component)
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot add {component.GetType().Name} to destroyed object {Name}.");
        }

        if (component.IsAttached)
        {
            throw new ArgumentException("The component already belongs to an object.", nameof(component));
        }

        if (component is Transform)
        {
            throw new ArgumentException("An object has exactly one transform, given when it is created.", nameof(component));
        }

        component.Attach(this);
        _components.Add(component);
        SceneChangeCounter.Bump();
        component.OnAttached();
        // By now the component is attached and listed, so code that runs on waking can already
        // find it with GetComponent. On an object that is not live the behaviour waits for a later
        // RefreshHierarchyState.
        if (component is Behaviour behaviour && IsLive)
        {
            RefreshBehaviour(behaviour);
        }

        return component;
    }

    /// <summary>Adds components without waking them; the cloner and loaders wake the whole tree at once afterwards.</summary>
    internal void AddComponentQuiet(Component component)
    {
        SceneChangeCounter.Bump();
        component.Attach(this);
        _components.Add(component);
        component.OnAttached();
    }

    /// <summary>
    /// The constraint allows interfaces and base classes, so T need not derive from Component.
    /// Components marked destroyed are skipped.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var component in _components)
        {
            if (component is T match && !component.IsDestroyed)
            {
                return match;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        // On failure the out value is null despite its non-nullable type, so callers must test the
        // returned flag first.
        component = GetComponent<T>()!;
        return component is not null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var result = new List<T>();
        foreach (var component in _components)
        {
            if (component is T match && !component.IsDestroyed)
            {
                result.Add(match);
            }
        }

        return result;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive node ends the search of its whole subtree, which loses nothing because its
        // descendants are inactive too.
        if (!includeInactive && !_activeInHierarchy)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        // Depth first in sibling order: with children A and B, and A1 under A, the order is this
        // object, A, A1, B.
        foreach (var child in Transform.Children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        // One list is passed down the recursion, so results come out in the same depth-first order
        // without a list for each node.
        CollectInChildren(result, includeInactive);
        return result;
    }

    private void CollectInChildren<T>(List<T> into, bool includeInactive) where T : class
    {
        if (!includeInactive && !_activeInHierarchy)
        {
            return;
        }

        foreach (var component in _components)
        {
            if (component is T match && !component.IsDestroyed)
            {
                into.Add(match);
            }
        }

        foreach (var child in Transform.Children)
        {
            child.SceneObject.CollectInChildren(into, includeInactive);
        }
    }

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var current = this; current is not null; current = current.Transform.Parent?.SceneObject)
        {
            if (!includeInactive && !current._activeInHierarchy)
            {
                // Skips only this node and goes on to its parent, so a search begun on an inactive
                // object can still find a component on an active ancestor.
                continue;
            }

            var found = current.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>The first active object with this exact name in any loaded scene, searching roots then children in order.</summary>
    public static SceneObject? Find(string name)
    {
        var loop = GameLoop.Current;
        if (loop is null)
        {
            return null;
        }

        foreach (var scene in loop.Scenes.LoadedScenes)
        {
            foreach (var root in scene.RootObjects)
            {
                var found = FindActive(root, name);
                if (found is not null)
                {
                    return found;
                }
            }
        }

        return null;
    }

    private static SceneObject? FindActive(SceneObject node, string name)
    {
        if (!node._activeInHierarchy)
        {
            return null;
        }

        if (node.Name == name)
        {
            return node;
        }

        foreach (var child in node.Transform.Children)
        {
            var found = FindActive(child.SceneObject, name);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Disposes the subscription when this object is destroyed (at once if it already is).</summary>
    public void AddDisposable(IDisposable disposable)
    {
        if (IsDestroyed)
        {
            disposable.Dispose();
            return;
        }

        (_disposables ??= []).Add(disposable);
    }

    /// <summary>Emits once and completes when the object is destroyed; completes at once for a destroyed object.</summary>
    public IObservable<Unit> OnDestroyAsObservable()
    {
        if (IsDestroyed)
        {
            // Emits one value and then completes, so a late subscriber sees the same sequence as
            // one who was waiting.
            return System.Reactive.Linq.Observable.Return(Unit.Default);
        }

        // Callers share one subject, created on the first request; DestroyTree fires and disposes
        // it.
        return _destroyed ??= new Subject<Unit>();
    }

    internal void RefreshBehaviour(Behaviour behaviour) => behaviour.Lifecycle.Refresh(IsLive);

    /// <summary>Recomputes active-in-hierarchy and scene membership of this subtree and runs the lifecycle calls that follow.</summary>
    internal void RefreshHierarchyState()
    {
        var parent = Transform.Parent?.SceneObject;
        var wasActive = _activeInHierarchy;
        // For example, own flag true under an inactive parent gives false, while own flag true on
        // a root gives true.
        _activeInHierarchy = _activeSelf && (parent is null || parent._activeInHierarchy);
        if (wasActive != _activeInHierarchy)
        {
            Transform.OnActiveInHierarchyChanged();
        }

        // Children take their scene from the parent here; a root keeps the one given by
        // SetSceneOfRoot, which must therefore be called before the refresh.
        if (parent is not null)
        {
            _scene = parent._scene;
        }

        // Behaviours may add components or children while they wake, so walk by index.
        for (var i = 0; i < _components.Count; i++)
        {
            // Refreshed even when the active flag did not change, because IsLive also depends on
            // the scene: moving a detached active object into a loaded scene wakes it with the
            // flag true throughout.
            if (_components[i] is Behaviour behaviour)
            {
                RefreshBehaviour(behaviour);
            }
        }

        var children = Transform.Children;
        // Children come last because each reads this node's new active state and scene.
        for (var i = 0; i < children.Count; i++)
        {
            children[i].SceneObject.RefreshHierarchyState();
        }
    }

    internal void SetSceneOfRoot(EngineScene? scene) => _scene = scene;

    /// <summary>
    /// Sets the effective flag without looking at the parent, counting a change or refreshing
    /// behaviours. Under an inactive parent a true value is provisional until RefreshHierarchyState
    /// recomputes it.
    /// </summary>
    internal void SetActiveSelfQuiet(bool value)
    {
        _activeSelf = value;
        _activeInHierarchy = value;
    }

    internal void RemoveComponentNow(Component component)
    {
        if (component is Transform)
        {
            Logging.Log.Error($"Cannot destroy the transform of {Name}; destroy the object instead.", this);
            return;
        }

        // Makes a repeated call, or one for another object's component, do nothing.
        if (!_components.Contains(component) || component.IsDestroyed)
        {
            return;
        }

        if (component is Behaviour behaviour)
        {
            // Runs while the component is still listed and not yet marked destroyed, so its
            // teardown can still reach it through GetComponent.
            behaviour.Lifecycle.Destroy();
        }

        component.MarkDestroyed();
        _components.Remove(component);
        SceneChangeCounter.Bump();
    }

    protected internal override void DestroyNow()
    {
        if (IsDestroyed)
        {
            return;
        }

        // The whole tree is disabled before any of it is destroyed, so a behaviour being disabled
        // still finds its parents, children and siblings undestroyed.
        DisableTree();
        DestroyTree();
        Transform.DetachFromParentOnDestroy();
        // Detaching removes this transform from the parent's child list but leaves its Parent
        // reference set, so the test still tells a root from a child. Only a root is listed in the
        // scene.
        if (Transform.Parent is null)
        {
            _scene?.RemoveRoot(this);
        }
    }

    private void DisableTree()
    {
        foreach (var component in _components)
        {
            if (component is Behaviour behaviour)
            {
                behaviour.Lifecycle.Disable();
            }
        }

        foreach (var child in Transform.Children.ToArray())
        {
            child.SceneObject.DisableTree();
        }
    }

    private void DestroyTree()
    {
        // Works on a copy, since teardown code may change the child list. Descendants go before
        // their parent, last sibling first: children A, B, C are destroyed as C, B, A.
        var children = Transform.Children.ToArray();
        for (var i = children.Length - 1; i >= 0; i--)
        {
            children[i].SceneObject.DestroyTree();
        }

        foreach (var component in _components.ToArray())
        {
            if (component is Behaviour behaviour)
            {
                behaviour.Lifecycle.Destroy();
            }

            component.MarkDestroyed();
        }

        // Marked before observers and disposables run, so an AddDisposable call made from them
        // disposes at once instead of growing the list being walked below.
        MarkDestroyed();
        if (_destroyed is not null)
        {
            _destroyed.OnNext(Unit.Default);
            _destroyed.OnCompleted();
            _destroyed.Dispose();
            _destroyed = null;
        }

        if (_disposables is not null)
        {
            foreach (var disposable in _disposables)
            {
                try
                {
                    disposable.Dispose();
                }
                catch (Exception ex)
                {
                    // Logged rather than rethrown, so one failing disposable does not keep the
                    // rest from being disposed or stop the destruction of the remaining tree.
                    Logging.Log.Exception(ex, this);
                }
            }

            _disposables = null;
        }
    }
}

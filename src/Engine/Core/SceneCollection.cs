namespace Tessamoor.Engine.Core;

/// <summary>The loaded engine scenes, the active one (where new objects go) and the one that survives scene loads.</summary>
public sealed class SceneCollection
{
    public const string DontDestroyOnLoadName = "DontDestroyOnLoad";

    private readonly List<EngineScene> _loaded = [];
    private int _nextHandle = 1;
    private EngineScene? _dontDestroyOnLoad;

    internal SceneCollection(string firstSceneName)
    {
        ActiveScene = CreateScene(firstSceneName);
    }

    public EngineScene ActiveScene { get; private set; }

    public IReadOnlyList<EngineScene> LoadedScenes => _loaded;

    /// <summary>Created on first use, like the engine's own survive-scene-loads scene.</summary>
    public EngineScene DontDestroyOnLoadScene => _dontDestroyOnLoad ??= CreateScene(DontDestroyOnLoadName);

    public EngineScene CreateScene(string name)
    {
        var scene = new EngineScene(name, _nextHandle++) { IsLoaded = true };
        _loaded.Add(scene);
        return scene;
    }

    public void SetActiveScene(EngineScene scene)
    {
        if (!scene.IsLoaded)
        {
            throw new InvalidOperationException($"{scene} is not loaded.");
        }

        ActiveScene = scene;
    }

    /// <summary>Replaces every scene but the survivor with a new empty one, destroying their objects.</summary>
    public EngineScene LoadScene(string name)
    {
        foreach (var scene in _loaded.ToArray())
        {
            if (scene != _dontDestroyOnLoad)
            {
                UnloadScene(scene);
            }
        }

        ActiveScene = CreateScene(name);
        return ActiveScene;
    }

    public void UnloadScene(EngineScene scene)
    {
        foreach (var root in scene.RootObjects.ToArray())
        {
            EngineObject.DestroyImmediate(root);
        }

        scene.IsLoaded = false;
        _loaded.Remove(scene);
        if (ActiveScene == scene && _loaded.Count > 0)
        {
            ActiveScene = _loaded[0];
        }
    }

    /// <summary>Moves a root object (the root of the given object's tree) into the survivor scene.</summary>
    public void DontDestroyOnLoad(SceneObject obj)
    {
        var root = obj.Transform.Root.SceneObject;
        var target = DontDestroyOnLoadScene;
        if (root.Scene == target)
        {
            return;
        }

        root.Scene?.RemoveRoot(root);
        root.SetSceneOfRoot(target);
        target.AddRoot(root);
        root.RefreshHierarchyState();
    }

    /// <summary>Moves a detached or rooted object into a scene as a root, so its behaviours wake.</summary>
    public void MoveToScene(SceneObject root, EngineScene scene)
    {
        if (root.Transform.Parent is not null)
        {
            throw new InvalidOperationException($"{root.Name} is not a root object.");
        }

        root.Scene?.RemoveRoot(root);
        root.SetSceneOfRoot(scene);
        scene.AddRoot(root);
        root.RefreshHierarchyState();
    }
}

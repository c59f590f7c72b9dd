/*
 * Keeps the ordered root objects of one scene, holding a given root at most once. Adding, removing
 * and moving a root all bump SceneChangeCounter, even when the list ends up unchanged.
 */
namespace Tessamoor.Engine.Core;

/// <summary>An engine scene: a named list of root objects. Only objects of a loaded scene run their lifecycle.</summary>
public sealed class EngineScene
{
    private readonly List<SceneObject> _roots = [];

    internal EngineScene(string name, int handle)
    {
        Name = name;
        Handle = handle;
    }

    public string Name { get; }

    public int Handle { get; }

    public bool IsLoaded { get; internal set; }

    public int RootCount => _roots.Count;

    /// <summary>
    /// This is the live list, so adding or removing a root while looping over it breaks the loop.
    /// </summary>
    public IReadOnlyList<SceneObject> RootObjects => _roots;

    internal void AddRoot(SceneObject root)
    {
        SceneChangeCounter.Bump();
        if (!_roots.Contains(root))
        {
            _roots.Add(root);
        }
    }

    internal void RemoveRoot(SceneObject root)
    {
        SceneChangeCounter.Bump();
        _roots.Remove(root);
    }

    internal int IndexOfRoot(SceneObject root) => _roots.IndexOf(root);

    internal void MoveRoot(SceneObject root, int index)
    {
        SceneChangeCounter.Bump();
        // The index counts after removal: moving A to 2 in A, B, C gives B, C, A.
        if (_roots.Remove(root))
        {
            _roots.Insert(Math.Clamp(index, 0, _roots.Count), root);
        }
    }

    public override string ToString() => $"Scene {Name}";
}

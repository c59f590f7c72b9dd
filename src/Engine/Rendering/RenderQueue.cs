using System.Runtime.InteropServices;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Loop;

namespace Tessamoor.Engine.Rendering;

/// <summary>
/// The ordered list of sprites to draw, back to front. Each renderer sorts by a path of keys, one per sorting group
/// around it (outermost first) and one of its own; keys compare by sorting layer, order, then depth (larger z is
/// farther from the camera, drawn first), then hierarchy order. Lists are reused, so rebuilding every frame allocates nothing
/// once they have grown. The walk runs every frame, but the sort only when the walk found other renderers or other keys
/// than last time (a change of hierarchy, activity or sort key), so a still scene keeps its order for the cost of a compare.
/// </summary>
public sealed class RenderQueue
{
    private readonly List<DrawItem> _items = [];
    private List<DrawItem> _visited = [];
    private List<DrawItem> _lastVisited = [];
    private List<SortKey> _keys = [];
    private List<SortKey> _lastKeys = [];
    private readonly List<SortKey> _groupPath = [];
    private readonly List<SortingGroup> _groupStack = [];
    private readonly List<SpriteMask> _masks = [];
    private readonly Comparison<DrawItem> _compare;
    private int _hierarchyIndex;

    public RenderQueue()
    {
        _compare = Compare;
    }

    /// <summary>Back to front: draw in this order.</summary>
    public IReadOnlyList<DrawItem> Items => _items;

    /// <summary>The enabled sprite masks, in hierarchy order.</summary>
    public IReadOnlyList<SpriteMask> Masks => _masks;

    public void Build() => Build(GameLoop.RequireCurrent.Scenes);

    /// <summary>Times the last builds sorted; a build that found the same renderers and keys as the one before does not.</summary>
    public int SortCount { get; private set; }

    public void Build(SceneCollection scenes)
    {
        _visited.Clear();
        _keys.Clear();
        _groupPath.Clear();
        _groupStack.Clear();
        _masks.Clear();
        _hierarchyIndex = 0;

        var loaded = scenes.LoadedScenes;
        for (var s = 0; s < loaded.Count; s++)
        {
            var roots = loaded[s].RootObjects;
            for (var r = 0; r < roots.Count; r++)
            {
                Visit(roots[r]);
            }
        }

        if (!SameAsLastBuild())
        {
            _items.Clear();
            _items.AddRange(_visited);
            _items.Sort(_compare);
            SortCount++;
        }

        (_visited, _lastVisited) = (_lastVisited, _visited);
        (_keys, _lastKeys) = (_lastKeys, _keys);
    }

    private bool SameAsLastBuild()
    {
        if (_visited.Count != _lastVisited.Count || _keys.Count != _lastKeys.Count || _items.Count != _visited.Count)
        {
            return false;
        }

        var visited = CollectionsMarshal.AsSpan(_visited);
        var last = CollectionsMarshal.AsSpan(_lastVisited);
        for (var i = 0; i < visited.Length; i++)
        {
            ref readonly var a = ref visited[i];
            ref readonly var b = ref last[i];
            if (!ReferenceEquals(a.Renderer, b.Renderer) || !ReferenceEquals(a.Group, b.Group) || a.KeyStart != b.KeyStart || a.KeyCount != b.KeyCount)
            {
                return false;
            }
        }

        var keys = CollectionsMarshal.AsSpan(_keys);
        var lastKeys = CollectionsMarshal.AsSpan(_lastKeys);
        for (var i = 0; i < keys.Length; i++)
        {
            if (!keys[i].SameAs(lastKeys[i]))
            {
                return false;
            }
        }

        return true;
    }

    private void Visit(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy || obj.IsDestroyed)
        {
            return;
        }

        var group = obj.GetComponent<SortingGroup>();
        var pushed = group is not null && group.Enabled;
        if (pushed)
        {
            _groupPath.Add(new SortKey(group!.SortingLayerValue, group.SortingOrder, obj.Transform.Position.Z, _hierarchyIndex++));
            _groupStack.Add(group);
        }

        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case SpriteRenderer { Enabled: true, Sprite: not null } renderer:
                    Add(renderer);
                    break;
                case SpriteMask { Enabled: true } mask:
                    _masks.Add(mask);
                    break;
            }
        }

        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Visit(children[i].SceneObject);
        }

        if (pushed)
        {
            _groupPath.RemoveAt(_groupPath.Count - 1);
            _groupStack.RemoveAt(_groupStack.Count - 1);
        }
    }

    private void Add(SpriteRenderer renderer)
    {
        var start = _keys.Count;
        for (var i = 0; i < _groupPath.Count; i++)
        {
            _keys.Add(_groupPath[i]);
        }

        _keys.Add(new SortKey(renderer.SortingLayerValue, renderer.SortingOrder, renderer.Transform.Position.Z, _hierarchyIndex++));
        _visited.Add(new DrawItem(renderer, _groupStack.Count > 0 ? _groupStack[0] : null, start, _keys.Count - start));
    }

    private int Compare(DrawItem a, DrawItem b)
    {
        var count = Math.Min(a.KeyCount, b.KeyCount);
        for (var i = 0; i < count; i++)
        {
            var result = _keys[a.KeyStart + i].CompareTo(_keys[b.KeyStart + i]);
            if (result != 0)
            {
                return result;
            }
        }

        return a.KeyCount.CompareTo(b.KeyCount);
    }

    private readonly record struct SortKey(int Layer, int Order, float Z, int HierarchyIndex)
    {
        // Bitwise for z, so a NaN depth still counts as unchanged.
        public bool SameAs(SortKey other) =>
            Layer == other.Layer && Order == other.Order && HierarchyIndex == other.HierarchyIndex && BitConverter.SingleToInt32Bits(Z) == BitConverter.SingleToInt32Bits(other.Z);

        public int CompareTo(SortKey other)
        {
            if (Layer != other.Layer)
            {
                return Layer.CompareTo(other.Layer);
            }

            if (Order != other.Order)
            {
                return Order.CompareTo(other.Order);
            }

            if (Z != other.Z)
            {
                return other.Z.CompareTo(Z);
            }

            return HierarchyIndex.CompareTo(other.HierarchyIndex);
        }
    }
}

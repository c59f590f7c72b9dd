using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Loop;

namespace Tessamoor.Engine.Rendering;

/// <summary>
/// The ordered list of sprites to draw, back to front. Each renderer sorts by a path of keys, one per sorting group
/// around it (outermost first) and one of its own; keys compare by sorting layer, order, then depth (larger z is
/// farther from the camera, drawn first), then hierarchy order. Lists are reused, so rebuilding every frame allocates nothing
/// once they have grown. The hierarchy is walked only after something that decides what is queued changed (see
/// <see cref="SceneChangeCounter"/>); otherwise only the depths of moved renderers are read again. The sort runs only when
/// the walk found other renderers or other keys than last time, or a renderer's depth changed, so a still scene keeps its
/// order for the cost of a compare per renderer.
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
    private readonly List<Tracked> _tracked = [];

    // Tracked transforms mark their entry when they move; those another queue watches are read every build.
    private readonly ChangeMarks _depthMarks = new();
    private readonly List<int> _unwatched = [];
    private readonly Comparison<DrawItem> _compare;
    private List<SortKey> _sortKeys = [];
    private int _hierarchyIndex;
    private SceneCollection? _lastScenes;
    private long _lastChanges = -1;
    private int _lastLayersVersion = -1;
    private bool _unsorted;

    public RenderQueue()
    {
        _compare = Compare;
    }

    /// <summary>Back to front: draw in this order.</summary>
    public IReadOnlyList<DrawItem> Items => _items;

    /// <summary>The same items as <see cref="Items"/>, for drawing loops; valid until the next build.</summary>
    public ReadOnlySpan<DrawItem> DrawOrder => CollectionsMarshal.AsSpan(_items);

    /// <summary>The enabled sprite masks, in hierarchy order.</summary>
    public IReadOnlyList<SpriteMask> Masks => _masks;

    public void Build() => Build(GameLoop.RequireCurrent.Scenes);

    /// <summary>Times the last builds sorted; a build that found the same renderers and keys as the one before does not.</summary>
    public int SortCount { get; private set; }

    /// <summary>Changes whenever <see cref="Items"/> holds other renderers or another order, so drawing can keep state per item.</summary>
    public int Revision { get; private set; }

    /// <summary>Times the builds walked the hierarchy; a build after no change that decides the queue does not.</summary>
    public int WalkCount { get; private set; }

    // Runs every frame for every sprite: compiled fully from the first frame, not after the runtime's warm-up.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Build(SceneCollection scenes)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        var changes = SceneChangeCounter.Current;
        if (ReferenceEquals(scenes, _lastScenes) && changes == _lastChanges && SortingLayers.Version == _lastLayersVersion && RefreshDepths())
        {
            return;
        }

        _lastScenes = scenes;
        _lastChanges = changes;
        _lastLayersVersion = SortingLayers.Version;
        Walk(scenes);
    }

    /// <summary>
    /// Reads the depth of each renderer whose transform moved since the last build, and sorts again if one moved in depth.
    /// The moved ones have marked their entries; only transforms another queue watches are asked every time. False
    /// when a sorting group's transform changed: its key is shared by every renderer inside, so the caller walks.
    /// </summary>
    // Inlined into the build, so it is compiled with it before the first frame that needs it.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool RefreshDepths()
    {
        var moved = false;
        foreach (var index in _depthMarks.Take())
        {
            if (!RefreshDepth(index, ref moved))
            {
                return false;
            }
        }

        foreach (var index in CollectionsMarshal.AsSpan(_unwatched))
        {
            if (!RefreshDepth(index, ref moved))
            {
                return false;
            }
        }

        if (moved)
        {
            _items.Sort(_compare);
            SortCount++;
            Revision++;
        }

        return true;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool RefreshDepth(int index, ref bool moved)
    {
        ref var entry = ref CollectionsMarshal.AsSpan(_tracked)[index];
        // A spinner's turn never moves the depth, so only other changes are looked at.
        var version = entry.Transform.SteadyVersion;
        if (version == entry.Version)
        {
            return true;
        }

        if (entry.Key < 0)
        {
            // Depths already taken into the keys are not yet in the order: the walk must sort.
            _unsorted = moved;
            return false;
        }

        entry.Version = version;
        ref var key = ref CollectionsMarshal.AsSpan(_sortKeys)[entry.Key];
        var z = entry.Transform.WorldDepth;
        if (BitConverter.SingleToInt32Bits(z) != BitConverter.SingleToInt32Bits(key.Z))
        {
            key = key with { Z = z };
            moved = true;
        }

        return true;
    }

    private void Walk(SceneCollection scenes)
    {
        WalkCount++;
        _tracked.Clear();
        _unwatched.Clear();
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

        WatchDepths();

        // The sorted items point into this walk's keys; depth refreshes until the next walk update them there.
        _sortKeys = _keys;
        if (_unsorted || !SameAsLastBuild())
        {
            _unsorted = false;
            _items.Clear();
            _items.AddRange(_visited);
            _items.Sort(_compare);
            SortCount++;
            Revision++;
        }

        (_visited, _lastVisited) = (_lastVisited, _visited);
        (_keys, _lastKeys) = (_lastKeys, _keys);
    }

    private void WatchDepths()
    {
        var tracked = CollectionsMarshal.AsSpan(_tracked);
        _depthMarks.Reset(tracked.Length);
        for (var i = 0; i < tracked.Length; i++)
        {
            if (!tracked[i].Transform.WatchDepthChanges(_depthMarks, i))
            {
                _unwatched.Add(i);
            }
        }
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

        // The first sorting group, as GetComponent finds it; sealed-type checks keep this walk cheap.
        var components = obj.Components;
        SortingGroup? group = null;
        for (var i = 0; i < components.Count && group is null; i++)
        {
            group = components[i] as SortingGroup;
        }

        var pushed = group is not null && group.Enabled;
        if (pushed)
        {
            _groupPath.Add(new SortKey(group!.SortingLayerValue, group.SortingOrder, obj.Transform.WorldDepth, _hierarchyIndex++));
            _groupStack.Add(group);
            _tracked.Add(new Tracked(obj.Transform, obj.Transform.SteadyVersion, -1));
        }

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

        var transform = renderer.Transform;
        _keys.Add(new SortKey(renderer.SortingLayerValue, renderer.SortingOrder, transform.WorldDepth, _hierarchyIndex++));
        _tracked.Add(new Tracked(transform, transform.SteadyVersion, _keys.Count - 1));
        _visited.Add(new DrawItem(renderer, _groupStack.Count > 0 ? _groupStack[0] : null, start, _keys.Count - start));
    }

    private int Compare(DrawItem a, DrawItem b)
    {
        var count = Math.Min(a.KeyCount, b.KeyCount);
        for (var i = 0; i < count; i++)
        {
            var result = _sortKeys[a.KeyStart + i].CompareTo(_sortKeys[b.KeyStart + i]);
            if (result != 0)
            {
                return result;
            }
        }

        return a.KeyCount.CompareTo(b.KeyCount);
    }

    /// <summary>A transform whose depth is in a key, with its steady version when that was read; no key for a sorting group's.</summary>
    private struct Tracked(Transform transform, int version, int key)
    {
        public readonly Transform Transform = transform;
        public readonly int Key = key;
        public int Version = version;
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

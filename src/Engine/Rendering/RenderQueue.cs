using Tessamoor.Engine.Core;
using Tessamoor.Engine.Loop;

namespace Tessamoor.Engine.Rendering;

/// <summary>
/// The ordered list of sprites to draw, back to front. Each renderer sorts by a path of keys, one per sorting group
/// around it (outermost first) and one of its own; keys compare by sorting layer, order, then depth (larger z is
/// farther from the camera, drawn first), then hierarchy order. Lists are reused, so rebuilding every frame allocates nothing
/// once they have grown.
/// </summary>
public sealed class RenderQueue
{
    private readonly List<DrawItem> _items = [];
    private readonly List<SortKey> _keys = [];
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

    public void Build(SceneCollection scenes)
    {
        _items.Clear();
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

        _items.Sort(_compare);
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
        _items.Add(new DrawItem(renderer, _groupStack.Count > 0 ? _groupStack[0] : null, start, _keys.Count - start));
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

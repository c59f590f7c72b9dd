using System.Numerics;
using Tessamoor.Engine.Core;

namespace Tessamoor.Engine.UI;

/// <summary>
/// A transform that is a rectangle placed relative to its parent's rectangle by anchors, a pivot, a size delta and an
/// anchored position. The local position always agrees with those fields: whoever moves the transform (a tween, a
/// drag) moves the anchored position with it, and a parent that resizes moves its anchored children.
/// </summary>
public sealed class RectTransform : Transform
{
    private static readonly Vector2 Half = new(0.5f, 0.5f);

    [SerializeField]
    private Vector2 _anchorMin = Half;

    [SerializeField]
    private Vector2 _anchorMax = Half;

    [SerializeField]
    private Vector2 _anchoredPosition;

    [SerializeField]
    private Vector2 _sizeDelta = new(100f, 100f);

    [SerializeField]
    private Vector2 _pivot = Half;

    private Rect _rect = new(-50f, -50f, 100f, 100f);
    private bool _writingPosition;
    private RectTransform? _knownParent;

    internal bool LayoutQueued;

    public RectTransform()
    {
        Recalculate();
    }

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => SetAuthored(ref _anchorMin, value);
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => SetAuthored(ref _anchorMax, value);
    }

    public Vector2 Pivot
    {
        get => _pivot;
        set => SetAuthored(ref _pivot, value);
    }

    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => SetAuthored(ref _sizeDelta, value);
    }

    /// <summary>The pivot's offset from the anchor reference point (the anchors' box at the pivot's fraction).</summary>
    public Vector2 AnchoredPosition
    {
        get => _anchoredPosition;
        set
        {
            if (_anchoredPosition == value)
            {
                return;
            }

            _anchoredPosition = value;
            Recalculate();
        }
    }

    public Vector3 AnchoredPosition3D
    {
        get => new(_anchoredPosition, LocalPosition.Z);
        set
        {
            _anchoredPosition = new Vector2(value.X, value.Y);
            WriteLocalPosition(value.Z);
        }
    }

    /// <summary>The lower-left corner's offset from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => _anchoredPosition - (_sizeDelta * _pivot);
        set
        {
            var change = value - OffsetMin;
            _sizeDelta -= change;
            _anchoredPosition += change * (Vector2.One - _pivot);
            AfterAuthoredChange();
        }
    }

    /// <summary>The upper-right corner's offset from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => _anchoredPosition + (_sizeDelta * (Vector2.One - _pivot));
        set
        {
            var change = value - OffsetMax;
            _sizeDelta += change;
            _anchoredPosition += change * _pivot;
            AfterAuthoredChange();
        }
    }

    /// <summary>The rectangle in this transform's own space: the pivot is the origin.</summary>
    public Rect Rect => _rect;

    public RectTransform? ParentRect => Parent as RectTransform;

    /// <summary>Corners in this transform's space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetLocalCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4)
        {
            throw new ArgumentException("Four corners are needed.", nameof(corners));
        }

        var r = _rect;
        corners[0] = new Vector3(r.X, r.Y, 0f);
        corners[1] = new Vector3(r.X, r.YMax, 0f);
        corners[2] = new Vector3(r.XMax, r.YMax, 0f);
        corners[3] = new Vector3(r.XMax, r.Y, 0f);
    }

    /// <summary>Corners in world space (screen pixels under an overlay canvas), in the order of <see cref="GetLocalCorners"/>.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        GetLocalCorners(corners);
        var matrix = LocalToWorldMatrix;
        for (var i = 0; i < 4; i++)
        {
            corners[i] = Vector3.Transform(corners[i], matrix);
        }
    }

    /// <summary>The axis-aligned bounds of the world corners.</summary>
    public Rect WorldRect
    {
        get
        {
            Span<Vector3> corners = stackalloc Vector3[4];
            GetWorldCorners(corners);
            var min = new Vector2(corners[0].X, corners[0].Y);
            var max = min;
            for (var i = 1; i < 4; i++)
            {
                var p = new Vector2(corners[i].X, corners[i].Y);
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
            }

            return Rect.FromMinMax(min, max);
        }
    }

    /// <summary>Makes the rectangle this long on one axis, keeping the anchors (so a stretched side stays stretched).</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var i = (int)axis;
        var parentSize = ParentSize();
        var stretch = Component(_anchorMax, i) - Component(_anchorMin, i);
        _sizeDelta = With(_sizeDelta, i, size - (Component(parentSize, i) * stretch));
        AfterAuthoredChange();
    }

    /// <summary>Anchors one axis to a parent edge and places the rectangle an inset away from that edge with the given size.</summary>
    public void SetInsetAndSizeFromParentEdge(Edge edge, float inset, float size)
    {
        var i = edge is Edge.Left or Edge.Right ? 0 : 1;
        var fromEnd = edge is Edge.Right or Edge.Top;
        var anchor = fromEnd ? 1f : 0f;
        _anchorMin = With(_anchorMin, i, anchor);
        _anchorMax = With(_anchorMax, i, anchor);
        _sizeDelta = With(_sizeDelta, i, size);
        var pivot = Component(_pivot, i);
        _anchoredPosition = With(_anchoredPosition, i, fromEnd ? -inset - (size * (1f - pivot)) : inset + (size * pivot));
        AfterAuthoredChange();
    }

    /// <summary>Moves the pivot without moving the rectangle on screen.</summary>
    public void SetPivotKeepingPlace(Vector2 pivot)
    {
        var shift = (pivot - _pivot) * _rect.Size;
        _pivot = pivot;
        _anchoredPosition += shift;
        AfterAuthoredChange();
    }

    protected override void OnLocalPositionChanged()
    {
        if (!_writingPosition)
        {
            var local = LocalPosition;
            _anchoredPosition = new Vector2(local.X, local.Y) - AnchorReference(ParentRectOrEmpty());
        }
    }

    protected override void OnParentChanged()
    {
        if (_knownParent is not null)
        {
            LayoutRebuilder.MarkLayoutForRebuild(_knownParent);
        }

        _knownParent = ParentRect;
        Recalculate();
        LayoutRebuilder.MarkLayoutForRebuild(this);
    }

    protected override void OnChildrenChanged() => LayoutRebuilder.MarkLayoutForRebuild(this);

    protected internal override void OnActiveInHierarchyChanged() => LayoutRebuilder.MarkLayoutForRebuild(ParentRect ?? this);

    protected internal override void OnFieldsRestored()
    {
        base.OnFieldsRestored();
        _knownParent = ParentRect;
        Recalculate();
    }

    /// <summary>Recomputes the rectangle and local position from the fields and the parent's rectangle; resized children follow.</summary>
    internal void Recalculate()
    {
        var parent = ParentRectOrEmpty();
        var anchorMinPos = parent.Min + (_anchorMin * parent.Size);
        var anchorMaxPos = parent.Min + (_anchorMax * parent.Size);
        var size = anchorMaxPos - anchorMinPos + _sizeDelta;
        var rect = new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        WriteLocalPosition(LocalPosition.Z);

        if (rect == _rect)
        {
            return;
        }

        var resized = rect.Size != _rect.Size;
        _rect = rect;
        Touch();
        var children = Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i] is RectTransform child)
            {
                child.Recalculate();
            }
        }

        if (resized && IsAttached && !LayoutRebuilder.IsApplying && HasLayoutController())
        {
            LayoutRebuilder.MarkLayoutForRebuild(this);
        }
    }

    private void WriteLocalPosition(float z)
    {
        var reference = AnchorReference(ParentRectOrEmpty());
        var target = new Vector3(reference + _anchoredPosition, z);
        if (target == LocalPosition)
        {
            return;
        }

        _writingPosition = true;
        try
        {
            LocalPosition = target;
        }
        finally
        {
            _writingPosition = false;
        }
    }

    private Vector2 AnchorReference(Rect parent)
    {
        var anchorMinPos = parent.Min + (_anchorMin * parent.Size);
        var anchorMaxPos = parent.Min + (_anchorMax * parent.Size);
        return anchorMinPos + ((anchorMaxPos - anchorMinPos) * _pivot);
    }

    private Rect ParentRectOrEmpty() => Parent is RectTransform parent ? parent._rect : default;

    private Vector2 ParentSize() => ParentRectOrEmpty().Size;

    private void SetAuthored(ref Vector2 field, Vector2 value)
    {
        if (field == value)
        {
            return;
        }

        field = value;
        AfterAuthoredChange();
    }

    private void AfterAuthoredChange()
    {
        Recalculate();
        if (!LayoutRebuilder.IsApplying)
        {
            LayoutRebuilder.MarkLayoutForRebuild(this);
        }
    }

    private bool HasLayoutController()
    {
        var components = SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is ILayoutController)
            {
                return true;
            }
        }

        return false;
    }

    internal static float Component(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    internal static Vector2 With(Vector2 v, int axis, float value) => axis == 0 ? new Vector2(value, v.Y) : new Vector2(v.X, value);
}

using System.Numerics;
using Tessamoor.Engine.Core;

namespace Tessamoor.Engine.UI;

/// <summary>Base of the groups that place their active children; also a layout element with the sizes its children need.</summary>
public abstract class LayoutGroup : UiBehaviour, ILayoutElement, ILayoutGroup
{
    [SerializeField]
    private RectOffset _padding;

    [SerializeField]
    private TextAnchor _childAlignment = TextAnchor.UpperLeft;

    private readonly List<RectTransform> _rectChildren = [];
    private Vector2 _totalMin;
    private Vector2 _totalPreferred;
    private Vector2 _totalFlexible;

    public RectOffset Padding
    {
        get => _padding;
        set => SetLayoutField(ref _padding, value);
    }

    public TextAnchor ChildAlignment
    {
        get => _childAlignment;
        set => SetLayoutField(ref _childAlignment, value);
    }

    /// <summary>The children being laid out, as of the last rebuild.</summary>
    protected IReadOnlyList<RectTransform> RectChildren => _rectChildren;

    public float MinWidth => _totalMin.X;

    public float PreferredWidth => _totalPreferred.X;

    public float FlexibleWidth => _totalFlexible.X;

    public float MinHeight => _totalMin.Y;

    public float PreferredHeight => _totalPreferred.Y;

    public float FlexibleHeight => _totalFlexible.Y;

    public int LayoutPriority => 0;

    public virtual void CalculateLayoutInputHorizontal()
    {
        _rectChildren.Clear();
        var children = RectTransform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i] is RectTransform child && LayoutUtility.TakesPartInLayout(child))
            {
                _rectChildren.Add(child);
            }
        }
    }

    public abstract void CalculateLayoutInputVertical();

    public abstract void SetLayoutHorizontal();

    public abstract void SetLayoutVertical();

    protected float GetTotalMinSize(int axis) => RectTransform.Component(_totalMin, axis);

    protected float GetTotalPreferredSize(int axis) => RectTransform.Component(_totalPreferred, axis);

    protected float GetTotalFlexibleSize(int axis) => RectTransform.Component(_totalFlexible, axis);

    protected void SetLayoutInputForAxis(float totalMin, float totalPreferred, float totalFlexible, int axis)
    {
        _totalMin = RectTransform.With(_totalMin, axis, totalMin);
        _totalPreferred = RectTransform.With(_totalPreferred, axis, totalPreferred);
        _totalFlexible = RectTransform.With(_totalFlexible, axis, totalFlexible);
    }

    /// <summary>0, 0.5 or 1: where leftover space goes on the axis (for the vertical axis, measured from the top).</summary>
    protected float GetAlignmentOnAxis(int axis) => axis == 0 ? _childAlignment.Horizontal() : _childAlignment.VerticalFromTop();

    /// <summary>Where content of this size starts on the axis, from the left or top edge, given the alignment.</summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        var requiredSpace = requiredSpaceWithoutPadding + (axis == 0 ? _padding.Horizontal : _padding.Vertical);
        var available = RectTransform.Component(RectTransform.Rect.Size, axis);
        var surplus = available - requiredSpace;
        return (axis == 0 ? _padding.Left : _padding.Top) + (surplus * GetAlignmentOnAxis(axis));
    }

    /// <summary>Places a child from the left (axis 0) or top (axis 1) edge and gives it a size; a scaled child covers size times its scale.</summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float position, float size, float scaleFactor = 1f)
    {
        child.SetInsetAndSizeFromParentEdge(axis == 0 ? Edge.Left : Edge.Top, position, size);
        if (scaleFactor != 1f)
        {
            var pivot = RectTransform.Component(child.Pivot, axis);
            var scaled = size * scaleFactor;
            var along = axis == 0 ? position + (scaled * pivot) : -position - (scaled * (1f - pivot));
            child.AnchoredPosition = RectTransform.With(child.AnchoredPosition, axis, along);
        }
    }

    /// <summary>Places a child from the left or top edge, keeping its own size.</summary>
    protected static void SetChildPositionAlongAxis(RectTransform child, int axis, float position, float scaleFactor = 1f)
    {
        var size = RectTransform.Component(child.SizeDelta, axis) * scaleFactor;
        var fromEnd = axis == 1;
        var anchor = fromEnd ? 1f : 0f;
        child.AnchorMin = RectTransform.With(child.AnchorMin, axis, anchor);
        child.AnchorMax = RectTransform.With(child.AnchorMax, axis, anchor);
        var pivot = RectTransform.Component(child.Pivot, axis);
        var along = fromEnd ? -position - (size * (1f - pivot)) : position + (size * pivot);
        child.AnchoredPosition = RectTransform.With(child.AnchoredPosition, axis, along);
    }

    protected static float ScaleOf(RectTransform child, int axis) => axis == 0 ? child.LocalScale.X : child.LocalScale.Y;

    protected override void OnEnable() => MarkLayoutDirty();

    protected override void OnDisable()
    {
        // The parent's layout may have been sized around this group.
        if (IsAttached && RectTransform.ParentRect is { } parent)
        {
            LayoutRebuilder.MarkLayoutForRebuild(parent);
        }

        MarkLayoutDirty();
    }
}

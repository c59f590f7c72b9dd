/*
 * Measures and places children in a single row or column, using the same two methods for both
 * directions. Axis 0 is width and axis 1 is height; isVertical says which way the stack runs, and
 * together they tell whether an axis lies along the stack or across it. CalcAlongAxis turns the
 * children's sizes into the group's minimum, preferred and flexible totals, and
 * SetChildrenAlongAxis shares out the real size. The two sealed classes only choose the direction,
 * so a change to the shared methods affects rows and columns alike.
 */
using Tessamoor.Engine.Core;

namespace Tessamoor.Engine.UI;

/// <summary>Places children in one row or one column, with spacing, optional size control and expansion into spare room.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    [SerializeField]
    private float _spacing;

    [SerializeField]
    private bool _childForceExpandWidth = true;

    [SerializeField]
    private bool _childForceExpandHeight = true;

    [SerializeField]
    private bool _childControlWidth = true;

    [SerializeField]
    private bool _childControlHeight = true;

    [SerializeField]
    private bool _childScaleWidth;

    [SerializeField]
    private bool _childScaleHeight;

    public float Spacing
    {
        get => _spacing;
        set => SetLayoutField(ref _spacing, value);
    }

    public bool ChildForceExpandWidth
    {
        get => _childForceExpandWidth;
        set => SetLayoutField(ref _childForceExpandWidth, value);
    }

    public bool ChildForceExpandHeight
    {
        get => _childForceExpandHeight;
        set => SetLayoutField(ref _childForceExpandHeight, value);
    }

    /// <summary>Whether the group sets its children's widths from their layout sizes (otherwise it only moves them).</summary>
    public bool ChildControlWidth
    {
        get => _childControlWidth;
        set => SetLayoutField(ref _childControlWidth, value);
    }

    public bool ChildControlHeight
    {
        get => _childControlHeight;
        set => SetLayoutField(ref _childControlHeight, value);
    }

    /// <summary>Whether a child's local scale counts towards the room it takes.</summary>
    public bool ChildScaleWidth
    {
        get => _childScaleWidth;
        set => SetLayoutField(ref _childScaleWidth, value);
    }

    public bool ChildScaleHeight
    {
        get => _childScaleHeight;
        set => SetLayoutField(ref _childScaleHeight, value);
    }

    protected void CalcAlongAxis(int axis, bool isVertical)
    {
        var padding = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        var controlSize = axis == 0 ? _childControlWidth : _childControlHeight;
        var useScale = axis == 0 ? _childScaleWidth : _childScaleHeight;
        var forceExpand = axis == 0 ? _childForceExpandWidth : _childForceExpandHeight;

        float totalMin = padding, totalPreferred = padding, totalFlexible = 0f;
        // True when exactly one of the two holds: the width of a column or the height of a row.
        // Across the stack the largest child counts; along it the children add up.
        var acrossStack = isVertical ^ (axis == 1);
        var children = RectChildren;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            GetChildSizes(child, axis, controlSize, forceExpand, out var min, out var preferred, out var flexible);
            if (useScale)
            {
                // A child 50 wide at scale 2 takes 100 of the group's room.
                var scale = ScaleOf(child, axis);
                min *= scale;
                preferred *= scale;
                flexible *= scale;
            }

            if (acrossStack)
            {
                totalMin = MathF.Max(min + padding, totalMin);
                totalPreferred = MathF.Max(preferred + padding, totalPreferred);
                totalFlexible = MathF.Max(flexible, totalFlexible);
            }
            else
            {
                totalMin += min + _spacing;
                totalPreferred += preferred + _spacing;
                totalFlexible += flexible;
            }
        }

        if (!acrossStack && children.Count > 0)
        {
            // The loop added a spacing after the last child too: padding 20, children of 50 and 80
            // and spacing 10 reach 170, which comes back to 160.
            totalMin -= _spacing;
            totalPreferred -= _spacing;
        }

        // Keeps preferred from falling below minimum, so the range between them, a divisor in
        // SetChildrenAlongAxis, does not turn negative.
        totalPreferred = MathF.Max(totalMin, totalPreferred);
        SetLayoutInputForAxis(totalMin, totalPreferred, totalFlexible, axis);
    }

    protected void SetChildrenAlongAxis(int axis, bool isVertical)
    {
        var size = RectTransform.Component(RectTransform.Rect.Size, axis);
        var controlSize = axis == 0 ? _childControlWidth : _childControlHeight;
        var useScale = axis == 0 ? _childScaleWidth : _childScaleHeight;
        var forceExpand = axis == 0 ? _childForceExpandWidth : _childForceExpandHeight;
        var alignment = GetAlignmentOnAxis(axis);
        var acrossStack = isVertical ^ (axis == 1);
        var children = RectChildren;

        if (acrossStack)
        {
            var inner = size - (axis == 0 ? Padding.Horizontal : Padding.Vertical);
            for (var i = 0; i < children.Count; i++)
            {
                var child = children[i];
                GetChildSizes(child, axis, controlSize, forceExpand, out var min, out var preferred, out var flexible);
                var scale = useScale ? ScaleOf(child, axis) : 1f;
                // The child fills the inner room within its limits: with 200 inside, minimum 50
                // and preferred 120 it gets 120, but a flexible value above 0 lifts the upper
                // limit to the group's size and it gets 200.
                var required = Math.Clamp(inner, min, flexible > 0f ? size : preferred);
                var start = GetStartOffset(axis, required * scale);
                if (controlSize)
                {
                    SetChildAlongAxis(child, axis, start, required, scale);
                }
                else
                {
                    // The child keeps its own size and is only moved within its share: a child of
                    // 80 in 200 with alignment 0.5 shifts by 60.
                    var inCell = (required - RectTransform.Component(child.SizeDelta, axis)) * alignment;
                    SetChildPositionAlongAxis(child, axis, start + (inCell * scale), scale);
                }
            }

            return;
        }

        var position = axis == 0 ? (float)Padding.Left : Padding.Top;
        var flexibleMultiplier = 0f;
        var totalPreferred = GetTotalPreferredSize(axis);
        var totalFlexible = GetTotalFlexibleSize(axis);
        var surplus = size - totalPreferred;
        // Room beyond the preferred total either moves the whole stack by the alignment, when
        // nothing is flexible, or is shared by flexible weight: 60 spare over weights 1 and 2
        // gives 20 and 40.
        if (surplus > 0f)
        {
            if (totalFlexible == 0f)
            {
                // The offset is asked for the children's extent alone, so the padding contained in
                // the total is taken off.
                position = GetStartOffset(axis, totalPreferred - (axis == 0 ? Padding.Horizontal : Padding.Vertical));
            }
            else
            {
                flexibleMultiplier = surplus / totalFlexible;
            }
        }

        var totalMin = GetTotalMinSize(axis);
        // How far the children grow from minimum to preferred: a size of 150 between totals of 100
        // and 200 gives 0.5, so each child sits halfway. Equal totals give 0, which avoids
        // dividing by zero.
        var minToPreferred = totalMin == totalPreferred ? 0f : Math.Clamp((size - totalMin) / (totalPreferred - totalMin), 0f, 1f);
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            GetChildSizes(child, axis, controlSize, forceExpand, out var min, out var preferred, out var flexible);
            var scale = useScale ? ScaleOf(child, axis) : 1f;
            var childSize = min + ((preferred - min) * minToPreferred) + (flexible * flexibleMultiplier);
            if (controlSize)
            {
                SetChildAlongAxis(child, axis, position, childSize, scale);
            }
            else
            {
                var inCell = (childSize - RectTransform.Component(child.SizeDelta, axis)) * alignment;
                SetChildPositionAlongAxis(child, axis, position + (inCell * scale), scale);
            }

            // Advances by the child's share, not its own size, so an uncontrolled child in an
            // expanded share leaves the extra room empty; scale counts here as it did in the
            // totals.
            position += (childSize * scale) + _spacing;
        }
    }

    private static void GetChildSizes(RectTransform child, int axis, bool controlSize, bool forceExpand, out float min, out float preferred, out float flexible)
    {
        if (controlSize)
        {
            var a = (Axis)axis;
            min = LayoutUtility.GetMinSize(child, a);
            preferred = LayoutUtility.GetPreferredSize(child, a);
            flexible = LayoutUtility.GetFlexibleSize(child, a);
        }
        else
        {
            // An uncontrolled child is not resized, so its present size is both minimum and
            // preferred.
            min = RectTransform.Component(child.SizeDelta, axis);
            preferred = min;
            flexible = 0f;
        }

        if (forceExpand)
        {
            // Raises the weight to at least 1; a child that asks for 3 keeps 3.
            flexible = MathF.Max(flexible, 1f);
        }
    }
}

/// <summary>Stacks children top to bottom.</summary>
public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        // Width lies across the column, so the widest child decides it.
        CalcAlongAxis(0, isVertical: true);
    }

    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1, isVertical: true);

    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0, isVertical: true);

    public override void SetLayoutVertical() => SetChildrenAlongAxis(1, isVertical: true);
}

/// <summary>Lines children up left to right.</summary>
public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        // Width lies along the row, so child widths and spacing add up.
        CalcAlongAxis(0, isVertical: false);
    }

    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1, isVertical: false);

    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0, isVertical: false);

    public override void SetLayoutVertical() => SetChildrenAlongAxis(1, isVertical: false);
}

/*
 * Queues layout roots and rebuilds them in two passes per axis: Calculate gathers sizes from the
 * leaves up, then Control lets controllers apply them from the root down. MarkLayoutForRebuild
 * fills the Dirty list, and RebuildPending drains it through ForceRebuildLayoutImmediate, which
 * can also be called directly. The IsApplying flag spans a rebuild and makes marking a no-op,
 * while LayoutQueued on each rectangle keeps a root from being queued twice. Both lists and the
 * flags are static state without locking.
 */
using Tessamoor.Engine.Core;

namespace Tessamoor.Engine.UI;

/// <summary>
/// Runs layout: sizes are gathered bottom-up and applied top-down, widths first, then heights (so wrapped text
/// measures its height at its final width). Changes mark the outermost enclosing layout for a rebuild that runs once
/// before input and once before drawing.
/// </summary>
public static class LayoutRebuilder
{
    private static readonly List<RectTransform> Dirty = [];
    /// <summary>
    /// Holds the batch being rebuilt, kept as a field so its storage is reused between calls.
    /// </summary>
    private static readonly List<RectTransform> Pending = [];

    static LayoutRebuilder()
    {
        StaticState.Register(nameof(LayoutRebuilder), Reset);
    }

    /// <summary>True while controllers apply sizes, so the sizes they set do not mark the layout dirty again.</summary>
    public static bool IsApplying { get; private set; }

    public static bool HasPendingRebuilds => Dirty.Count > 0;

    public static void ForceRebuildLayoutImmediate(RectTransform root)
    {
        ArgumentNullException.ThrowIfNull(root);
        // Saved and restored rather than set to false, so a rebuild started inside another one
        // does not lift the outer rebuild's guard when it ends.
        var wasApplying = IsApplying;
        IsApplying = true;
        try
        {
            Calculate(root, Axis.Horizontal);
            Control(root, Axis.Horizontal);
            // Must follow the horizontal Control pass, since heights of wrapped content depend on
            // the widths just applied.
            Calculate(root, Axis.Vertical);
            Control(root, Axis.Vertical);
        }
        finally
        {
            IsApplying = wasApplying;
        }
    }

    /// <summary>Queues the outermost layout group around the rectangle (or the rectangle itself) for the next rebuild.</summary>
    public static void MarkLayoutForRebuild(RectTransform rect)
    {
        // Marks made during a rebuild are dropped, not deferred: the sizes that controllers set
        // would otherwise queue the same layout over and over.
        if (IsApplying || !rect.IsAttached || rect.IsDestroyed)
        {
            return;
        }

        var root = rect;
        // Climbs only while each parent has an enabled group. With a label inside group B inside
        // group A, A is queued; a plain panel between A and B ends the climb at B.
        for (var parent = rect.ParentRect; parent is not null && HasEnabledGroup(parent); parent = parent.ParentRect)
        {
            root = parent;
        }

        if (!root.LayoutQueued)
        {
            root.LayoutQueued = true;
            Dirty.Add(root);
        }
    }

    /// <summary>Rebuilds every queued layout, outermost first.</summary>
    public static void RebuildPending()
    {
        if (Dirty.Count == 0)
        {
            return;
        }

        // The batch is moved out of Dirty first, so a root queued during the loop waits for the
        // next call instead of changing the list being iterated.
        Pending.Clear();
        Pending.AddRange(Dirty);
        Dirty.Clear();
        // A shallower root may resize deeper ones, so it has to run before them. Roots of equal
        // depth come in no fixed order.
        Pending.Sort(static (a, b) => Depth(a).CompareTo(Depth(b)));
        foreach (var rect in Pending)
        {
            // Cleared before the alive and active checks, so a root skipped here can be queued
            // again later.
            rect.LayoutQueued = false;
            if (EngineObject.IsAlive(rect) && rect.SceneObject.ActiveInHierarchy)
            {
                ForceRebuildLayoutImmediate(rect);
            }
        }

        Pending.Clear();
    }

    /// <summary>
    /// Children go before the rectangle's own components, because a group sums sizes its children
    /// must already have computed. An inactive object ends the descent for its whole subtree.
    /// </summary>
    private static void Calculate(RectTransform rect, Axis axis)
    {
        if (!rect.SceneObject.ActiveInHierarchy)
        {
            return;
        }

        var children = rect.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i] is RectTransform child)
            {
                Calculate(child, axis);
            }
        }

        var components = rect.SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is ILayoutElement element && components[i] is not Behaviour { IsActiveAndEnabled: false })
            {
                if (axis == Axis.Horizontal)
                {
                    element.CalculateLayoutInputHorizontal();
                }
                else
                {
                    element.CalculateLayoutInputVertical();
                }
            }
        }
    }

    /// <summary>
    /// Reverse order of Calculate: this rectangle's controllers run before the children are
    /// visited, so each child works from the size its parent gave it.
    /// </summary>
    private static void Control(RectTransform rect, Axis axis)
    {
        if (!rect.SceneObject.ActiveInHierarchy)
        {
            return;
        }

        var components = rect.SceneObject.Components;
        // Self controllers settle this rectangle's own size first, because groups divide that size
        // among the children.
        ApplyControllers(components, axis, selfControllers: true);
        ApplyControllers(components, axis, selfControllers: false);

        var children = rect.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i] is RectTransform child)
            {
                Control(child, axis);
            }
        }
    }

    private static void ApplyControllers(IReadOnlyList<Component> components, Axis axis, bool selfControllers)
    {
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not ILayoutController controller || (components[i] is ILayoutSelfController) != selfControllers)
            {
                continue;
            }

            if (components[i] is Behaviour { IsActiveAndEnabled: false })
            {
                continue;
            }

            if (axis == Axis.Horizontal)
            {
                controller.SetLayoutHorizontal();
            }
            else
            {
                controller.SetLayoutVertical();
            }
        }
    }

    /// <summary>
    /// Only enabled groups count, so a disabled one ends the climb in MarkLayoutForRebuild.
    /// </summary>
    private static bool HasEnabledGroup(RectTransform rect)
    {
        var components = rect.SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is ILayoutGroup && components[i] is Behaviour { IsActiveAndEnabled: true })
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Counts every ancestor, whether or not it is a RectTransform; a root has depth 0.
    /// </summary>
    private static int Depth(Transform t)
    {
        var depth = 0;
        for (var p = t.Parent; p is not null; p = p.Parent)
        {
            depth++;
        }

        return depth;
    }

    private static void Reset()
    {
        // The flags must be cleared along with the list, or MarkLayoutForRebuild would take these
        // rectangles as already queued and never add them again.
        foreach (var rect in Dirty)
        {
            rect.LayoutQueued = false;
        }

        Dirty.Clear();
        Pending.Clear();
        IsApplying = false;
    }
}

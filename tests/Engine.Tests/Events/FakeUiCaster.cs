/*
 * Answers raycasts from a list of screen rectangles, adding a result for each one that contains
 * the pointer. A test fills it with Add and registers it with RaycasterRegistry.
 */
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Events;
using Tessamoor.Engine.Platform;

namespace Tessamoor.Engine.Tests.Events;

/// <summary>Stands in for a canvas's graphic caster: rectangles of screen pixels, each hit at its draw depth.</summary>
public sealed class FakeUiCaster(int sortPriority = 0) : IRaycaster
{
    private readonly List<(SceneObject Target, ScreenRect Rect, int Depth)> _targets = [];

    public bool IsUi => true;

    public int SortPriority { get; } = sortPriority;

    public bool IsActive { get; set; } = true;

    /// <summary>
    /// Returns the caster itself, so it can be filled in the same expression that creates it.
    /// </summary>
    public FakeUiCaster Add(SceneObject target, ScreenRect rect, int depth = 0)
    {
        _targets.Add((target, rect, depth));
        return this;
    }

    public void Raycast(PointerEventData eventData, List<RaycastResult> results)
    {
        // Hits are appended in the order they were added, unsorted, and entries already in the
        // list are kept.
        foreach (var (target, rect, depth) in _targets)
        {
            if (rect.Contains(eventData.Position) && target.ActiveInHierarchy)
            {
                results.Add(new RaycastResult { SceneObject = target, Module = this, Depth = depth, ScreenPosition = eventData.Position });
            }
        }
    }
}

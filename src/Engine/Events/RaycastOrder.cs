using Tessamoor.Engine.Rendering;

namespace Tessamoor.Engine.Events;

/// <summary>
/// Front-most first: UI hits before world hits, except that world hits on the layers lifted over the UI
/// (<see cref="SortingLayers.PlaceInFrontOfUi"/>) come before the canvases below them; between casters of one kind the
/// higher sort priority; then sorting layer, sorting order and depth (higher in front); then distance (nearer in front);
/// then the order casters reported.
/// </summary>
public static class RaycastOrder
{
    /// <summary>Cached so sorting allocates nothing. Expects <see cref="RaycastResult.Index"/> to hold the report order.</summary>
    public static readonly Comparison<RaycastResult> FrontToBack = Compare;

    private static int Compare(RaycastResult a, RaycastResult b)
    {
        if (a.Module != b.Module && a.Module is not null && b.Module is not null)
        {
            var rankA = Rank(a);
            var rankB = Rank(b);
            if (rankA != rankB)
            {
                return rankB.CompareTo(rankA);
            }

            if (a.Module.SortPriority != b.Module.SortPriority)
            {
                return b.Module.SortPriority.CompareTo(a.Module.SortPriority);
            }
        }

        if (a.SortingLayer != b.SortingLayer)
        {
            return b.SortingLayer.CompareTo(a.SortingLayer);
        }

        if (a.SortingOrder != b.SortingOrder)
        {
            return b.SortingOrder.CompareTo(a.SortingOrder);
        }

        if (a.Depth != b.Depth)
        {
            return b.Depth.CompareTo(a.Depth);
        }

        if (a.Distance != b.Distance)
        {
            return a.Distance.CompareTo(b.Distance);
        }

        return a.Index.CompareTo(b.Index);
    }

    private static int Rank(RaycastResult hit) => hit.Module!.IsUi
        ? SortingLayers.CanvasInFrontOfWorld(hit.Module.SortPriority) ? 3 : 1
        : SortingLayers.InFrontOfUi(hit.SortingLayer) ? 2 : 0;
}

namespace Tessamoor.Engine.Events;

/// <summary>
/// Front-most first: UI hits before world hits; between casters of one kind the higher sort priority; then sorting
/// layer, sorting order and depth (higher in front); then distance (nearer in front); then the order casters reported.
/// </summary>
public static class RaycastOrder
{
    /// <summary>Cached so sorting allocates nothing. Expects <see cref="RaycastResult.Index"/> to hold the report order.</summary>
    public static readonly Comparison<RaycastResult> FrontToBack = Compare;

    private static int Compare(RaycastResult a, RaycastResult b)
    {
        if (a.Module != b.Module && a.Module is not null && b.Module is not null)
        {
            if (a.Module.IsUi != b.Module.IsUi)
            {
                return a.Module.IsUi ? -1 : 1;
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
}

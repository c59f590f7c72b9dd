namespace Tessamoor.Engine.Events;

/// <summary>
/// Something that can say what lies under a screen point: the UI's graphic caster or the 2D physics caster through a
/// camera. Casters register with <see cref="RaycasterRegistry"/> while enabled; the event system asks them all.
/// </summary>
public interface IRaycaster
{
    /// <summary>UI casters sort above every world caster.</summary>
    bool IsUi { get; }

    /// <summary>Among casters of the same kind, higher draws in front (a canvas's sort order, a camera's depth).</summary>
    int SortPriority { get; }

    bool IsActive { get; }

    /// <summary>Appends every hit at the event's position; the event system sorts all casters' hits together.</summary>
    void Raycast(PointerEventData eventData, List<RaycastResult> results);
}

public static class RaycasterRegistry
{
    private static readonly List<IRaycaster> Casters = [];

    static RaycasterRegistry()
    {
        Core.StaticState.Register(nameof(RaycasterRegistry), Casters.Clear);
    }

    public static IReadOnlyList<IRaycaster> All => Casters;

    public static void Add(IRaycaster caster)
    {
        if (!Casters.Contains(caster))
        {
            Casters.Add(caster);
        }
    }

    public static void Remove(IRaycaster caster) => Casters.Remove(caster);
}

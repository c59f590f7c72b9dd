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

/// <summary>The running loop's casters (see <see cref="Loop.LoopServices.Raycasters"/>).</summary>
public static class RaycasterRegistry
{
    public static IReadOnlyList<IRaycaster> All => Loop.LoopServices.Current.Raycasters;

    public static void Add(IRaycaster caster) => Loop.LoopServices.Current.AddRaycaster(caster);

    public static void Remove(IRaycaster caster) => Loop.LoopServices.Current.RemoveRaycaster(caster);
}

namespace Tessamoor.Engine.Core;

/// <summary>
/// Counts changes to what a scene holds and in which order: parents, sibling order, roots, activity, components
/// and their enabled flags, and the keys renderers sort by. Per-frame caches (the render queue) compare it to
/// skip walking the whole hierarchy when nothing changed. Shared by all loops: a change anywhere only costs others
/// one walk.
/// </summary>
public static class SceneChangeCounter
{
    private static long _count;

    public static long Current => Volatile.Read(ref _count);

    public static void Bump() => Interlocked.Increment(ref _count);
}

/*
 * Holds two sets of integer keys that SceneInfo's step consults through their counts: one delays
 * placing a loaded scene, the other delays releasing a shown one.
 */
namespace Tessamoor.Game.Assets;

public sealed partial class SceneInfoManager
{
    private static readonly HashSet<int> InstantiateLocks = [];
    private static readonly HashSet<int> ReleaseLocks = [];

    public static IReadOnlySet<int> SceneInstantiateLockSet => InstantiateLocks;

    public static IReadOnlySet<int> SceneReleaseLockSet => ReleaseLocks;

    /// <summary>While held, a loaded scene waits before it is placed.</summary>
    public static bool SceneInstantiateLock => InstantiateLocks.Count > 0;

    /// <summary>While held, a leaving scene stays shown.</summary>
    public static bool SceneReleaseLock => ReleaseLocks.Count > 0;

    /// <summary>
    /// Keys are not counted: adding 5 twice and removing it once frees the lock, so independent
    /// holders need different keys.
    /// </summary>
    public static void AddInstantiateLock(int key) => InstantiateLocks.Add(key);

    public static void RemoveInstantiateLock(int key) => InstantiateLocks.Remove(key);

    public static void AddReleaseLock(int key) => ReleaseLocks.Add(key);

    public static void RemoveReleaseLock(int key) => ReleaseLocks.Remove(key);
}

using System.Reactive;
using System.Reactive.Linq;
using Tessamoor.Game.Core;

namespace Tessamoor.Game.Flow;

/// <summary>How nodes take and give back the locks their runs hold.</summary>
internal static class NodeLocks
{
    public static void AddEventLock(int key) => GameManager.Instance?.AddEventLock(key);

    public static void RemoveEventLock(int key) => GameManager.Instance?.RemoveEventLock(key);

    /// <summary>
    /// Hands a run to the node's queue line with locks already taken; they are given back when the run ends, or at
    /// once when the line's policy drops the run, which would otherwise never start or end and hold them for ever.
    /// </summary>
    public static void Hand(NodeData nc, IObservable<Unit> run, Action release)
    {
        if (!CommandHandler.ExecuteCommand(run.Finally(release), nc.ExecuteType, nc.CommandTitle, nc.ExecuteQueueIndex))
        {
            release();
        }
    }
}

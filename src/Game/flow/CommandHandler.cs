using System.Reactive;
using System.Reactive.Disposables;
using System.Reactive.Linq;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Logging;

namespace Tessamoor.Game.Flow;

/// <summary>
/// Decides when scripted work runs: at once, or on a numbered line where commands run one at a time in order.
/// A command is a stream; it has ended when it completes, fails or its subscription is disposed.
/// </summary>
public static class CommandHandler
{
    public enum ExecuteType
    {
        AddToQueue = 0,
        NotExecuteWhenActionExist = 1,
        CutInQueue = 2,
        FreeAction = 3,
    }

    private static readonly List<int> lineOrder = [];

    static CommandHandler()
    {
        StaticState.Register(nameof(CommandHandler), () =>
        {
            foreach (var line in ActionQueueDic.Values)
            {
                line.cd.Dispose();
            }

            ActionQueueDic.Clear();
            ReplaceCommandDic.Clear();
            lineOrder.Clear();
        });
    }

    public static Dictionary<int, CommandQueueProperty> ActionQueueDic { get; } = [];

    public static Dictionary<string, IObservable<Unit>> ReplaceCommandDic { get; } = [];

    public static void CreateQueue(int i)
    {
        if (ActionQueueDic.ContainsKey(i))
        {
            return;
        }

        var line = new CommandQueueProperty();
        var queue = line.ActionQueue;
        queue.ObserveAdd().Subscribe(_ =>
        {
            if (!line.suspend.Value && queue.Count == 1)
            {
                StartFirst(line);
            }
        });
        queue.ObserveRemove().Subscribe(_ =>
        {
            if (!line.suspend.Value && queue.Count >= 1)
            {
                StartFirst(line);
            }
        });
        line.suspend.Subscribe(suspended =>
        {
            if (!suspended && queue.Count >= 1)
            {
                StartFirst(line);
            }
        });
        ActionQueueDic.Add(i, line);
        lineOrder.Add(i);
    }

    /// <summary>Places or starts the command by its policy; false when the policy dropped it, so it will never run or end.</summary>
    public static bool ExecuteCommand(IObservable<Unit> observable, ExecuteType executeType, string CommandTitle, int QueueLine)
    {
        if (ReplaceCommandDic.TryGetValue(CommandTitle, out var replacement))
        {
            observable = replacement;
        }

        CreateQueue(QueueLine);
        var line = ActionQueueDic[QueueLine];
        var queue = line.ActionQueue;

        if (executeType == ExecuteType.FreeAction)
        {
            Run(observable, null);
            return true;
        }

        IObservable<Unit>? wrapped = null;
        wrapped = observable.Finally(() =>
        {
            lock (queue)
            {
                queue.Remove(wrapped!);
            }
        });

        lock (queue)
        {
            switch (executeType)
            {
                case ExecuteType.AddToQueue:
                    queue.Add(wrapped);
                    return true;
                case ExecuteType.NotExecuteWhenActionExist:
                    if (queue.Count != 0)
                    {
                        return false;
                    }

                    queue.Add(wrapped);
                    return true;
                case ExecuteType.CutInQueue:
                    if (queue.Count == 0)
                    {
                        queue.Add(wrapped);
                    }
                    else
                    {
                        queue.Insert(1, wrapped);
                    }

                    return true;
                default:
                    throw new ArgumentOutOfRangeException(nameof(executeType), executeType, "Unknown queue policy.");
            }
        }
    }

    /// <summary>Runs on the first idle, running line in creation order, or on a new line after the largest.</summary>
    public static bool ExecuteCommandInFreeQueue(IObservable<Unit> observable, ExecuteType executeType, string CommandTitle)
    {
        foreach (var number in lineOrder)
        {
            var line = ActionQueueDic[number];
            if (line.ActionQueue.Count == 0 && !line.suspend.Value)
            {
                return ExecuteCommand(observable, executeType, CommandTitle, number);
            }
        }

        var next = lineOrder.Count == 0 ? 0 : lineOrder.Max() + 1;
        return ExecuteCommand(observable, executeType, CommandTitle, next);
    }

    public static void AddReplacementCommand(string ID, IObservable<Unit> observable)
    {
        ReplaceCommandDic[ID] = ReplaceCommandDic.TryGetValue(ID, out var existing)
            ? Pair(existing, observable)
            : observable;
    }

    public static void DropReplacementCommand(string ID, IObservable<Unit> observable) => ReplaceCommandDic.Remove(ID);

    /// <summary>The line must exist: asking about an unknown line is the caller's error.</summary>
    public static bool CheckExecutable(ExecuteType executeType, int QueueLine) =>
        executeType != ExecuteType.NotExecuteWhenActionExist || ActionQueueDic[QueueLine].ActionQueue.Count == 0;

    public static void Suspend(int QueueLine)
    {
        CreateQueue(QueueLine);
        var line = ActionQueueDic[QueueLine];
        if (line.suspend.Value)
        {
            return;
        }

        // Cancelling the running command may start the next one before the line is marked suspended.
        line.cd.Clear();
        line.suspend.Value = true;
    }

    public static void Resume(int QueueLine)
    {
        CreateQueue(QueueLine);
        ActionQueueDic[QueueLine].suspend.Value = false;
    }

    /// <summary>Runs both at once, one value per pair of values, ending as soon as either ends.</summary>
    private static IObservable<Unit> Pair(IObservable<Unit> first, IObservable<Unit> second) => Observable.Create<Unit>(observer =>
    {
        var gate = new object();
        int pendingFirst = 0, pendingSecond = 0;
        var both = new CompositeDisposable();

        void OnValue(ref int mine, ref int other)
        {
            if (other > 0)
            {
                other--;
                observer.OnNext(Unit.Default);
            }
            else
            {
                mine++;
            }
        }

        void End(Action signal)
        {
            signal();
            both.Dispose();
        }

        both.Add(first.Subscribe(
            _ => { lock (gate) { OnValue(ref pendingFirst, ref pendingSecond); } },
            ex => { lock (gate) { End(() => observer.OnError(ex)); } },
            () => { lock (gate) { End(observer.OnCompleted); } }));
        both.Add(second.Subscribe(
            _ => { lock (gate) { OnValue(ref pendingSecond, ref pendingFirst); } },
            ex => { lock (gate) { End(() => observer.OnError(ex)); } },
            () => { lock (gate) { End(observer.OnCompleted); } }));
        return both;
    });

    private static void StartFirst(CommandQueueProperty line) => Run(line.ActionQueue[0], line.cd);

    private static void Run(IObservable<Unit> command, CompositeDisposable? runs)
    {
        // A run leaves the line's set when it ends, so a line that lives for the whole process does not keep every
        // finished run.
        var run = new SingleAssignmentDisposable();
        runs?.Add(run);
        run.Disposable = command.Subscribe(
            static _ => { },
            ex =>
            {
                Log.Exception(ex);
                runs?.Remove(run);
            },
            () => runs?.Remove(run));
    }
}

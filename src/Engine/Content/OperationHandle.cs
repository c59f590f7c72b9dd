using System.Reactive.Disposables;
using System.Reactive.Linq;
using System.Runtime.CompilerServices;
using Tessamoor.Engine.Logging;

namespace Tessamoor.Engine.Content;

public enum OperationStatus
{
    None,
    Succeeded,
    Failed,
}

/// <summary>
/// An asynchronous content operation. It completes on a frame after the one that started it, in the loop's timers
/// phase; a failure completes it with <see cref="OperationException"/> set and never throws into the loop.
/// </summary>
public class OperationHandle<T>
{
    private Action<OperationHandle<T>>? _completed;
    private TaskCompletionSource<T?>? _task;
    private Func<float>? _progress;

    internal OperationHandle()
    {
    }

    public OperationStatus Status { get; private set; }

    public bool IsDone => Status != OperationStatus.None;

    public T? Result { get; private set; }

    public Exception? OperationException { get; private set; }

    /// <summary>From 0 to 1; 1 once done, whether it succeeded or failed.</summary>
    public virtual float PercentComplete => IsDone ? 1f : Math.Clamp(_progress?.Invoke() ?? 0f, 0f, 1f);

    /// <summary>Raised once on completion; a handler added after completion runs at once.</summary>
    public event Action<OperationHandle<T>>? Completed
    {
        add
        {
            if (value is null)
            {
                return;
            }

            if (IsDone)
            {
                Invoke(value);
            }
            else
            {
                _completed += value;
            }
        }

        remove => _completed -= value;
    }

    /// <summary>The result once, then completion; a failure arrives as the stream's error.</summary>
    public IObservable<T?> ToObservable() => Observable.Create<T?>(observer =>
    {
        void Deliver(OperationHandle<T> handle)
        {
            if (handle.Status == OperationStatus.Succeeded)
            {
                observer.OnNext(handle.Result);
                observer.OnCompleted();
            }
            else
            {
                observer.OnError(handle.OperationException!);
            }
        }

        Completed += Deliver;
        return Disposable.Create(() => Completed -= Deliver);
    });

    public Task<T?> Task
    {
        get
        {
            if (_task is null)
            {
                _task = new TaskCompletionSource<T?>();
                if (Status == OperationStatus.Succeeded)
                {
                    _task.SetResult(Result);
                }
                else if (Status == OperationStatus.Failed)
                {
                    _task.SetException(OperationException!);
                }
            }

            return _task.Task;
        }
    }

    public TaskAwaiter<T?> GetAwaiter() => Task.GetAwaiter();

    internal void SetProgress(Func<float> progress) => _progress = progress;

    internal void Succeed(T? result)
    {
        if (IsDone)
        {
            return;
        }

        Result = result;
        Status = OperationStatus.Succeeded;
        _task?.SetResult(result);
        RaiseCompleted();
    }

    internal void Fail(Exception exception)
    {
        if (IsDone)
        {
            return;
        }

        OperationException = exception;
        Status = OperationStatus.Failed;
        _task?.SetException(exception);
        RaiseCompleted();
    }

    private void RaiseCompleted()
    {
        var handlers = _completed;
        _completed = null;
        if (handlers is null)
        {
            return;
        }

        foreach (var handler in handlers.GetInvocationList())
        {
            Invoke((Action<OperationHandle<T>>)handler);
        }
    }

    // One failing handler must not keep the others from hearing, nor reach the loop.
    private void Invoke(Action<OperationHandle<T>> handler)
    {
        try
        {
            handler(this);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, null, "content operation completion");
        }
    }
}

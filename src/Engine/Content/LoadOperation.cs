namespace Tessamoor.Engine.Content;

internal enum LoadState
{
    Loading,
    Loaded,
    Failed,
    Unloaded,
}

/// <summary>The one load of a key, shared by every handle to it; main thread only, except the cancellation token.</summary>
internal sealed class LoadOperation(string key)
{
    private readonly List<Action> _onSettled = [];
    private readonly TaskCompletionSource _settled = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public string Key { get; } = key;

    public int RefCount { get; set; }

    public LoadState State { get; private set; } = LoadState.Loading;

    public LoadedContent? Content { get; private set; }

    public ContentLoadException? Error { get; private set; }

    public float Progress { get; set; }

    /// <summary>Loads this one holds a reference to, released with it.</summary>
    public List<LoadOperation> Dependencies { get; } = [];

    public CancellationTokenSource Cancellation { get; } = new();

    /// <summary>True once the last reference went away; the running load then stops and throws its work away.</summary>
    public bool IsAbandoned => State == LoadState.Unloaded;

    public Task Settled => _settled.Task;

    public void WhenSettled(Action action)
    {
        if (State is LoadState.Loaded or LoadState.Failed)
        {
            action();
        }
        else
        {
            _onSettled.Add(action);
        }
    }

    public void Succeed(LoadedContent content)
    {
        Content = content;
        Progress = 1f;
        State = LoadState.Loaded;
        Settle();
    }

    public void Fail(ContentLoadException error)
    {
        Error = error;
        State = LoadState.Failed;
        Settle();
    }

    public void Abandon()
    {
        State = LoadState.Unloaded;
        Cancellation.Cancel();
        _onSettled.Clear();
        _settled.TrySetResult();
    }

    private void Settle()
    {
        foreach (var action in _onSettled)
        {
            action();
        }

        _onSettled.Clear();
        _settled.TrySetResult();
    }
}

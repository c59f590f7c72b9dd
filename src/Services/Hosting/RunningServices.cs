using Tessamoor.Services.Faults;

namespace Tessamoor.Services.Hosting;

/// <summary>The servers started in-process. Disposing stops them; requests still hanging are dropped.</summary>
public sealed class RunningServices : IAsyncDisposable
{
    private static readonly TimeSpan StopTimeout = TimeSpan.FromSeconds(5);

    private readonly WebApplication _app;
    private int _disposed;

    internal RunningServices(WebApplication app, Uri baseAddress)
    {
        _app = app;
        BaseAddress = baseAddress;
        Faults = app.Services.GetRequiredService<FaultSwitches>();
        var folders = app.Services.GetRequiredService<ServedFolders>();
        ContentRoot = folders.ContentRoot;
        RemoteRoot = folders.RemoteRoot;
    }

    /// <summary>Where every endpoint lives, e.g. <c>http://127.0.0.1:49152/</c>.</summary>
    public Uri BaseAddress { get; }

    /// <summary>Switches that make endpoints fail or hang on purpose.</summary>
    public FaultSwitches Faults { get; }

    /// <summary>The folder served under <c>/content/</c>.</summary>
    public string ContentRoot { get; }

    /// <summary>The folder served at the root of the static file host.</summary>
    public string RemoteRoot { get; }

    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0)
        {
            return;
        }

        using (var timeout = new CancellationTokenSource(StopTimeout))
        {
            await _app.StopAsync(timeout.Token).ConfigureAwait(false);
        }

        await _app.DisposeAsync().ConfigureAwait(false);
    }
}

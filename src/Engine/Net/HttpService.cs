using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Reactive.Disposables;
using System.Reactive.Linq;
using Tessamoor.Engine.Loop;

namespace Tessamoor.Engine.Net;

/// <summary>
/// HTTP for game code: the exchange runs off the loop, and its text or its failure is delivered on the main loop in
/// the main-thread-queue phase of a later frame. Callers give absolute addresses.
/// </summary>
public sealed class HttpService : IDisposable
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(10);

    private readonly HttpClient _client;
    private TimeSpan _timeout = DefaultTimeout;

    public HttpService()
        : this(new SocketsHttpHandler(), disposeHandler: true)
    {
    }

    /// <param name="handler">The transport; tests pass a fake that answers in memory.</param>
    public HttpService(HttpMessageHandler handler, bool disposeHandler = true)
    {
        ArgumentNullException.ThrowIfNull(handler);

        // The service measures its own timeout so that it can tell a timeout from a cancellation.
        _client = new HttpClient(handler, disposeHandler) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
    }

    /// <summary>Time allowed for one whole exchange, body included.</summary>
    public TimeSpan Timeout
    {
        get => _timeout;
        set => _timeout = value > TimeSpan.Zero && value != System.Threading.Timeout.InfiniteTimeSpan
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), "A timeout must be positive and finite.");
    }

    /// <summary>One text value and completion, or an <see cref="HttpRequestFailedException"/>; disposing cancels.</summary>
    public IObservable<string> GetText(Uri url) => Observe(HttpMethod.Get, RequireHttpUrl(url), null);

    /// <summary>Posts the fields as an HTML form (application/x-www-form-urlencoded) and yields the reply's text.</summary>
    public IObservable<string> PostForm(Uri url, IEnumerable<KeyValuePair<string, string>> fields) =>
        Observe(HttpMethod.Post, RequireHttpUrl(url), CopyFields(fields));

    /// <summary>The task completes on the main loop; a cancelled token cancels the request and the task.</summary>
    public Task<string> GetTextAsync(Uri url, CancellationToken cancellation = default) =>
        Run(HttpMethod.Get, RequireHttpUrl(url), null, cancellation);

    public Task<string> PostFormAsync(Uri url, IEnumerable<KeyValuePair<string, string>> fields, CancellationToken cancellation = default) =>
        Run(HttpMethod.Post, RequireHttpUrl(url), CopyFields(fields), cancellation);

    /// <summary>Posts <paramref name="json"/> as application/json; the task completes on the main loop with the reply's text.</summary>
    public Task<string> PostJsonAsync(Uri url, string json, CancellationToken cancellation = default)
    {
        ArgumentNullException.ThrowIfNull(json);
        return Run(HttpMethod.Post, RequireHttpUrl(url), new Body(null, json), cancellation);
    }

    /// <summary>
    /// Posts <paramref name="json"/> as application/json for work that itself runs off the loop: the task completes
    /// on whichever thread the exchange ends, and the main loop takes no part. Failures are the same as the others'.
    /// </summary>
    /// <param name="header">One request header to send with it (a token the server asks for), or none.</param>
    public async Task<string> PostJsonOffLoopAsync(Uri url, string json, CancellationToken cancellation = default, KeyValuePair<string, string>? header = null)
    {
        ArgumentNullException.ThrowIfNull(json);
        var outcome = await Exchange(HttpMethod.Post, RequireHttpUrl(url), new Body(null, json) { Header = header }, _timeout, cancellation).ConfigureAwait(false);
        if (outcome.Error is { } error)
        {
            throw error;
        }

        return outcome.Text ?? throw new OperationCanceledException(cancellation);
    }

    public void Dispose() => _client.Dispose();

    private IObservable<string> Observe(HttpMethod method, Uri url, Body? form) =>
        Observable.Create<string>(observer =>
        {
            var loop = GameLoop.RequireCurrent;
            var cancellation = new CancellationTokenSource();
            var unsubscribed = new BooleanDisposable();
            Start(loop, method, url, form, cancellation.Token, outcome =>
            {
                if (unsubscribed.IsDisposed)
                {
                    return;
                }

                if (outcome.Error is { } error)
                {
                    observer.OnError(error);
                }
                else if (outcome.Text is { } text)
                {
                    observer.OnNext(text);
                    observer.OnCompleted();
                }
            });
            return Disposable.Create(() =>
            {
                unsubscribed.Dispose();
                cancellation.Cancel();
            });
        });

    private Task<string> Run(HttpMethod method, Uri url, Body? form, CancellationToken cancellation)
    {
        var loop = GameLoop.RequireCurrent;

        var completion = new TaskCompletionSource<string>();
        Start(loop, method, url, form, cancellation, outcome => CompleteOnLoop(completion, outcome, cancellation));
        return completion.Task;
    }

    /// <summary>
    /// Awaiters that captured the loop's context resume through it; awaiters without a context resume inline here,
    /// on the loop thread. The frame's context is lifted meanwhile, or the runtime would move them to the thread pool.
    /// </summary>
    private static void CompleteOnLoop(TaskCompletionSource<string> completion, Outcome outcome, CancellationToken cancellation)
    {
        var frameContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(null);
        try
        {
            if (outcome.Error is { } error)
            {
                completion.TrySetException(error);
            }
            else if (outcome.Text is { } text)
            {
                completion.TrySetResult(text);
            }
            else
            {
                completion.TrySetCanceled(cancellation);
            }
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(frameContext);
        }
    }

    private void Start(GameLoop loop, HttpMethod method, Uri url, Body? form, CancellationToken cancellation, Action<Outcome> deliver)
    {
        var timeout = _timeout;
        _ = Task.Run(async () =>
        {
            var outcome = await Exchange(method, url, form, timeout, cancellation).ConfigureAwait(false);
            loop.MainQueue.Post(() => deliver(outcome));
        }, CancellationToken.None);
    }

    private async Task<Outcome> Exchange(HttpMethod method, Uri url, Body? form, TimeSpan timeout, CancellationToken cancellation)
    {
        using var timer = new CancellationTokenSource(timeout);
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(cancellation, timer.Token);
        try
        {
            using var request = new HttpRequestMessage(method, url);
            if (form is not null)
            {
                request.Content = form.Content();
                if (form.Header is { } header)
                {
                    request.Headers.TryAddWithoutValidation(header.Key, header.Value);
                }
            }

            using var response = await _client.SendAsync(request, HttpCompletionOption.ResponseContentRead, linked.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
            {
                var code = (int)response.StatusCode;
                var reason = string.IsNullOrWhiteSpace(response.ReasonPhrase) ? response.StatusCode.ToString() : response.ReasonPhrase;
                return Outcome.Failed(new HttpRequestFailedException(HttpFailureKind.Status, method, url, $"the server answered {code} {reason}", response.StatusCode));
            }

            var text = await response.Content.ReadAsStringAsync(linked.Token).ConfigureAwait(false);
            return Outcome.Succeeded(text);
        }
        catch (OperationCanceledException) when (cancellation.IsCancellationRequested)
        {
            return Outcome.Cancelled;
        }
        catch (OperationCanceledException ex) when (timer.IsCancellationRequested)
        {
            var seconds = timeout.TotalSeconds.ToString("0.###", CultureInfo.InvariantCulture);
            return Outcome.Failed(new HttpRequestFailedException(HttpFailureKind.Timeout, method, url, $"no answer within {seconds} s", inner: ex));
        }
        catch (Exception ex)
        {
            var (kind, reason) = Classify(ex);
            return Outcome.Failed(new HttpRequestFailedException(kind, method, url, reason, inner: ex));
        }
    }

    private static (HttpFailureKind Kind, string Reason) Classify(Exception ex) => ex switch
    {
        HttpRequestException { HttpRequestError: HttpRequestError.NameResolutionError } =>
            (HttpFailureKind.Connection, $"the host name could not be resolved ({ex.Message})"),
        HttpRequestException { HttpRequestError: HttpRequestError.ConnectionError } or HttpRequestException { InnerException: SocketException } =>
            (HttpFailureKind.Connection, $"could not connect to the server ({ex.Message})"),
        HttpRequestException { HttpRequestError: HttpRequestError.SecureConnectionError } =>
            (HttpFailureKind.Connection, $"the secure connection could not be set up ({ex.Message})"),
        HttpRequestException or IOException or InvalidOperationException =>
            (HttpFailureKind.Transfer, $"the exchange broke off ({ex.Message})"),
        _ => (HttpFailureKind.Transfer, $"{ex.GetType().Name}: {ex.Message}"),
    };

    private static Uri RequireHttpUrl(Uri url)
    {
        ArgumentNullException.ThrowIfNull(url);
        if (!url.IsAbsoluteUri || (url.Scheme != Uri.UriSchemeHttp && url.Scheme != Uri.UriSchemeHttps))
        {
            throw new ArgumentException($"\"{url}\" is not an absolute http or https address.", nameof(url));
        }

        return url;
    }

    private static Body CopyFields(IEnumerable<KeyValuePair<string, string>> fields)
    {
        ArgumentNullException.ThrowIfNull(fields);
        return new Body([.. fields], null);
    }

    /// <summary>A request body: form fields or JSON text, made into content when the request is sent.</summary>
    private sealed record Body(List<KeyValuePair<string, string>>? Fields, string? Json)
    {
        public KeyValuePair<string, string>? Header { get; init; }

        public HttpContent Content() => Fields is not null
            ? new FormUrlEncodedContent(Fields)
            : new StringContent(Json!, System.Text.Encoding.UTF8, "application/json");
    }

    private readonly record struct Outcome(string? Text, Exception? Error)
    {
        public static Outcome Cancelled => default;

        public static Outcome Succeeded(string text) => new(text, null);

        public static Outcome Failed(Exception error) => new(null, error);
    }
}

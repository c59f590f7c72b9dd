/*
 * Covers content that is published on a server but absent from the shipped folder: updating the
 * catalogue, measuring and downloading files, caching them and refusing bad data. The constructor
 * fills a FakeContentServer with the shipped files plus two new tables, and Loader connects it to
 * an AssetLoader through the HTTP handler. Tests normally update the catalogue first, because the
 * new keys are unknown until then. Operations advance as the headless host steps frames, through
 * Wait when success is expected and by hand when failure is.
 */
using System.Text;
using Tessamoor.Engine.Content;
using Tessamoor.Engine.Logging;
using Tessamoor.Engine.Loop;
using Tessamoor.Engine.Tests.Support;

namespace Tessamoor.Engine.Tests.Content;

public sealed class RemoteContentTests : IDisposable
{
    private const string First = "Assets/Remote/first.table.json";
    private const string Second = "Assets/Remote/second.table.json";

    private readonly HeadlessHost _host = new();
    private readonly ContentFolder _folder = new();
    private readonly FakeContentServer _server = new();
    private readonly CaptureSink _log = new();

    public RemoteContentTests()
    {
        // Two files of equal size that the shipped content does not have, plus everything it does.
        var published = new ContentFolder();
        try
        {
            published.Write(First, """{ "a": "第一个文件" }""");
            published.Write(Second, """{ "b": "第二个文件" }""");
            var catalog = ContentCatalog.Build(published.Root);
            foreach (var entry in catalog.Entries)
            {
                // Stored by the catalogue's own path, without the /content/ prefix, which is the
                // form the fake server looks up.
                _server.Files[entry.Path] = File.ReadAllBytes(published.PathOf(entry.Path));
            }

            _server.Files[ContentCatalog.FileName] = catalog.ToJson();
        }
        finally
        {
            // The bytes are already in the server's memory, so the folder can go before the test
            // body runs.
            published.Dispose();
        }
    }

    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
        _folder.Dispose();
        _server.Dispose();
    }

    private AssetLoader Loader() => new(
        new ContentSettings
        {
            ContentRoot = _folder.Root,
            CacheRoot = _folder.Cache,
            ContentServer = new Uri("http://content.test/"),
            HttpHandler = _server,
        },
        TestRegistry.Create());

    /// <summary>
    /// Only for operations that must succeed: a failure stops the test and shows the operation's
    /// own message. Tests of failures step the host themselves and inspect the handle.
    /// </summary>
    private T Wait<T>(OperationHandle<T> handle)
    {
        Assert.True(_host.StepFramesUntil(() => handle.IsDone));
        Assert.True(handle.Status == OperationStatus.Succeeded, handle.OperationException?.Message);
        return handle.Result!;
    }

    private string CachePath(string key) => Path.Combine(_folder.Cache, key);

    [Fact]
    public void The_server_catalogue_names_the_new_keys_and_their_bytes_download_with_progress()
    {
        using var loader = Loader();
        // A shipped key needs no download, so its size is 0. The server-only key below is not 0
        // but an error, since the local catalogue does not list it yet.
        Assert.Equal(0L, Wait(loader.GetDownloadSizeAsync(["Assets/Prefab/Panel.template.json"])));
        var unknown = loader.GetDownloadSizeAsync([First]);
        Assert.True(_host.StepFramesUntil(() => unknown.IsDone));
        Assert.Contains($"the catalogue has no key \"{First}\"", unknown.OperationException!.Message, StringComparison.Ordinal);

        Assert.Equal([First, Second], Wait(loader.CheckForCatalogUpdatesAsync()));
        Wait(loader.UpdateCatalogsAsync());

        var size = _server.Files[First].LongLength;
        // Equal sizes make the halfway point exact: one finished file gives size / (2 * size) =
        // 0.5.
        Assert.Equal(size, _server.Files[Second].LongLength);
        Assert.Equal(2 * size, Wait(loader.GetDownloadSizeAsync([First, Second, "Assets/Prefab/Panel.template.json"])));

        var gate = new TaskCompletionSource();
        // Set before the download starts, or the second file could arrive before the test looks at
        // the halfway state. The gate needs the full request path.
        _server.Gates["/content/" + Second] = gate;
        var download = loader.DownloadDependenciesAsync([First, Second]);
        var seen = new List<DownloadStatus>();
        using var progress = download.Progress.Subscribe(seen.Add);

        Assert.True(_host.StepFramesUntil(() => download.DownloadedBytes == size));
        _host.Step();
        var half = download.GetDownloadStatus();
        Assert.Equal((size, 2 * size, 0.5f, false), (half.DownloadedBytes, half.TotalBytes, half.Percent, half.IsDone));
        Assert.Contains(seen, s => s.Percent == 0.5f && !s.IsDone);

        // Bytes count as they arrive; the file is committed to the cache off the loop just after.
        Assert.True(_host.StepFramesUntil(() => File.Exists(CachePath(First))));
        // The second file is still held at its gate, so only the first can be in the cache.
        Assert.False(File.Exists(CachePath(Second)));

        gate.SetResult();
        Assert.Equal(2 * size, Wait(download));
        Assert.Equal(1f, seen[^1].Percent);
        Assert.True(seen[^1].IsDone);
        Assert.Equal(_server.Files[Second], File.ReadAllBytes(CachePath(Second)));
        // No partial file may remain once both downloads are complete.
        Assert.Empty(Directory.EnumerateFiles(_folder.Cache, "*.part", SearchOption.AllDirectories));

        // Cached files no longer count towards the size, so the same two keys now cost 0.
        Assert.Equal(0L, Wait(loader.GetDownloadSizeAsync([First, Second])));

        // Loading a downloaded key reads the cache; nothing more is fetched.
        var requests = _server.Requests.Count;
        Assert.Equal("第二个文件", Wait(loader.LoadAssetAsync<TextTable>(Second))["b"]);
        Assert.Equal(requests, _server.Requests.Count);
    }

    [Fact]
    public void A_file_that_does_not_match_its_hash_is_rejected_and_not_cached()
    {
        using var loader = Loader();
        Wait(loader.UpdateCatalogsAsync());
        // One character is swapped for another that also takes three bytes in UTF-8. The length
        // still matches the catalogue, so only the SHA-256 check can catch the change.
        _server.Files[Second] = Encoding.UTF8.GetBytes("""{ "b": "第二个文伴" }""");

        var download = loader.DownloadDependenciesAsync([Second]);
        Assert.True(_host.StepFramesUntil(() => download.IsDone));

        Assert.Equal(OperationStatus.Failed, download.Status);
        Assert.Contains($"\"{Second}\" does not match the catalogue (SHA-256", download.OperationException!.Message, StringComparison.Ordinal);
        Assert.Single(_log.Messages(LogLevel.Error), m => m == download.OperationException.Message);
        Assert.False(File.Exists(CachePath(Second)));
        // Enumerating a folder that does not exist throws, and a refused download may never have
        // created the cache, so that case counts as empty. The "*" pattern would also find
        // leftover partial files.
        Assert.Empty(Directory.Exists(_folder.Cache) ? Directory.EnumerateFiles(_folder.Cache, "*", SearchOption.AllDirectories) : []);

        // A load of the key downloads on demand and is refused the same way.
        var load = loader.LoadAssetAsync<TextTable>(Second);
        Assert.True(_host.StepFramesUntil(() => load.IsDone));
        Assert.Equal(OperationStatus.Failed, load.Status);
        Assert.False(File.Exists(CachePath(Second)));
    }

    [Fact]
    public void A_level_key_not_fetched_ahead_downloads_when_it_is_loaded()
    {
        using var loader = Loader();
        Wait(loader.UpdateCatalogsAsync());

        // No download was requested beforehand, so the load must fetch the file itself. The
        // recorded request and the cached file below confirm it.
        var table = Wait(loader.LoadAssetAsync<TextTable>(First));

        Assert.Equal("第一个文件", table["a"]);
        Assert.Contains("/content/" + First, _server.Requests);
        Assert.True(File.Exists(CachePath(First)));
    }

    [Fact]
    public void A_server_catalogue_with_an_escaping_path_is_refused_and_nothing_is_written()
    {
        // The replacement depends on ToJson writing one space after the colon. With another layout
        // nothing would be replaced, and the update would succeed instead of being refused.
        var hostile = Encoding.UTF8.GetString(_server.Files[ContentCatalog.FileName])
            .Replace($"\"path\": \"{First}\"", "\"path\": \"../../escaped.table.json\"", StringComparison.Ordinal);
        _server.Files[ContentCatalog.FileName] = Encoding.UTF8.GetBytes(hostile);
        using var loader = Loader();

        var update = loader.UpdateCatalogsAsync();
        Assert.True(_host.StepFramesUntil(() => update.IsDone));

        Assert.Equal(OperationStatus.Failed, update.Status);
        Assert.Contains("could leave the content folder", update.OperationException!.Message, StringComparison.Ordinal);
        // After the refusal the loader still answers for shipped keys, so the rejected catalogue
        // has not displaced the one in use.
        Assert.Equal(0L, Wait(loader.GetDownloadSizeAsync(["Assets/Prefab/Panel.template.json"])));
        Assert.False(Directory.Exists(_folder.Cache));
    }

    [Fact]
    public void An_unreachable_server_fails_the_download_with_the_cause()
    {
        // The catalogue still lists this key, so the update succeeds and the failure comes only
        // when the file is requested. The server does reply, with a 404.
        _server.Files.Remove(Second);
        using var loader = Loader();
        Wait(loader.UpdateCatalogsAsync());
        _server.Files.Remove(Second);

        var download = loader.DownloadDependenciesAsync([Second]);
        Assert.True(_host.StepFramesUntil(() => download.IsDone));

        Assert.Equal(OperationStatus.Failed, download.Status);
        Assert.Contains($"answered 404 for \"{Second}\"", download.OperationException!.Message, StringComparison.Ordinal);
    }
}

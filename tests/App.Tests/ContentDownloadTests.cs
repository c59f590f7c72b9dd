/*
 * Starts the game against an in-memory content server and follows the download on the start panel.
 * PublishingServer answers with the shipped catalogue plus two made-up files, so those are what
 * the game finds new. A test can hold a file back to freeze the download halfway, or mark it
 * missing to make it fail. Files, holds and missing paths are set before the world starts, because
 * the download belongs to the start-up.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Text;
using Tessamoor.Engine.Content;
using Tessamoor.Engine.Logging;

namespace Tessamoor.App.Tests;

/// <summary>Content published after the build downloads on the start panel with its progress.</summary>
public sealed class ContentDownloadTests
{
    /// <summary>
    /// Comes to 1,572,864 bytes, or 1.5 MB, so two such files make the 3 MB that the progress text
    /// shows.
    /// </summary>
    private const int HalfBytes = 3 * 1024 * 1024 / 2;
    private const string First = "Assets/Published/first.csv";
    private const string Second = "Assets/Published/second.csv";

    [Fact]
    public async Task Half_of_a_three_megabyte_download_shows_its_sizes_and_a_half_bar()
    {
        var server = new PublishingServer();
        server.Publish(First, Csv('a'));
        server.Publish(Second, Csv('b'));
        // With the second file held back, the count stops after the first one, and the half-way
        // state stays still long enough to be checked.
        server.Hold("/content/" + Second);
        await using var world = await StartupWorld.StartAsync(contentTransport: server);
        // The condition is true at once, so this waits just for the game manager, which the next
        // line needs.
        world.Until(() => true, "the game manager");
        var start = world.Manager._startPanelInfo;

        world.Until(() => start.ProgressText!.Text == "资源更新中(1.5 MB/3 MB)", "half of the download");
        Assert.True(world.Shown(start.ProgressBase));
        Assert.Equal(start.ProgressBarMaxWidth / 2f, start.ProgressBar!.SizeDelta.X, 3);
        // The remote step may not report its end while a file is still outstanding.
        Assert.False(world.Log.Contains(LogLevel.Info, "RemoteAssets load finish"));

        server.Release("/content/" + Second);
        world.Until(() => world.Log.Contains(LogLevel.Info, "RemoteAssets load finish"), "the end of the remote step");
        Assert.Equal("资源更新中(3 MB/3 MB)", start.ProgressText!.Text);
        Assert.Equal(start.ProgressBarMaxWidth, start.ProgressBar.SizeDelta.X, 3);
        Assert.True(File.Exists(Path.Combine(world.DataFolder, GameComposition.CacheFolderName, Second)));
    }

    [Fact]
    public async Task A_failed_download_shows_the_notice_and_the_retry_fetches_again()
    {
        var server = new PublishingServer();
        server.Publish(First, Csv('a'));
        // The file stays in the catalogue but its download is answered with 404, so the game knows
        // of it and fails to get it.
        server.Missing.Add("/content/" + First);
        await using var world = await StartupWorld.StartAsync(contentTransport: server);

        world.Until(() => world.NoticeShown, "the notice panel");
        Assert.Equal("资源下载失败，请检查网络后重试。", world.Manager._noticePanelInfo.Message!.Text);

        // Has to come before the tap, or the retry would meet the same 404.
        server.Missing.Clear();
        world.Tap(world.Manager._noticePanelInfo.RetryButton!);
        world.Until(() => world.AgreementShown, "the agreement after the retried download");
    }

    /// <summary>
    /// Builds a table of exactly HalfBytes. The head takes 12 bytes and the final line break 1,
    /// which leaves 1,572,851 for the fill. That count holds for a fill of one byte in UTF-8, and
    /// the assertion catches another.
    /// </summary>
    private static byte[] Csv(char fill)
    {
        const string head = "id,text\nrow,";
        var text = new StringBuilder(head).Append(fill, HalfBytes - head.Length - 1).Append('\n');
        var bytes = Encoding.UTF8.GetBytes(text.ToString());
        Assert.Equal(HalfBytes, bytes.Length);
        return bytes;
    }

    /// <summary>The content server in memory: the shipped catalogue plus published files, any of which can be held back.</summary>
    private sealed class PublishingServer : HttpMessageHandler
    {
        private readonly Dictionary<string, byte[]> _files = new(StringComparer.Ordinal);
        private readonly List<CatalogEntry> _published = [];
        /// <summary>
        /// Concurrent, like Missing, because the tests change them while requests may be running on
        /// other threads. The two plain collections are filled before the start.
        /// </summary>
        private readonly ConcurrentDictionary<string, TaskCompletionSource> _holds = new(StringComparer.Ordinal);

        public ConcurrentBag<string> Missing { get; } = [];

        public void Publish(string key, byte[] bytes)
        {
            _files[key] = bytes;
            // Length and hash are taken from the same bytes that are served, so the catalogue
            // entry matches the download.
            _published.Add(new CatalogEntry(key, key, ContentKind.TextTable, bytes.LongLength, ContentCatalog.HashOf(bytes), [], ["Published"]));
        }

        /// <summary>
        /// The continuation option keeps the waiting request from resuming inside the test's call
        /// to Release.
        /// </summary>
        public void Hold(string path) => _holds[path] = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);

        /// <summary>
        /// The path must have been held before, as the indexer throws for an unknown one. The
        /// completed hold stays in place and lets later requests straight through.
        /// </summary>
        public void Release(string path) => _holds[path].TrySetResult();

        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            var path = Uri.UnescapeDataString(request.RequestUri!.AbsolutePath);
            if (_holds.TryGetValue(path, out var hold))
            {
                // Waits with the request's token, so a cancelled download does not hang on a hold
                // that is never released.
                await hold.Task.WaitAsync(cancellationToken);
            }

            // Answered ahead of the Missing check and built per request from the shipped folder
            // and the published entries.
            if (path == "/content/" + ContentCatalog.FileName)
            {
                var catalog = new ContentCatalog(ContentCatalog.Build(StartupWorld.ContentRoot).Entries.Concat(_published));
                return new HttpResponseMessage(HttpStatusCode.OK) { Content = new ByteArrayContent(catalog.ToJson()) };
            }

            const string prefix = "/content/";
            // Removes the prefix to get the key: "/content/Assets/Published/first.csv" becomes
            // "Assets/Published/first.csv". Paths marked missing and files that were not published
            // end in 404.
            return !Missing.Contains(path) && path.StartsWith(prefix, StringComparison.Ordinal) && _files.TryGetValue(path[prefix.Length..], out var bytes)
                ? new HttpResponseMessage(HttpStatusCode.OK) { Content = new ByteArrayContent(bytes) }
                : new HttpResponseMessage(HttpStatusCode.NotFound);
        }
    }
}

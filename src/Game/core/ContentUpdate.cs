using System.Net;
using System.Numerics;
using Tessamoor.Engine.Content;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Logging;
using Tessamoor.Engine.Net;
using Tessamoor.Engine.Routines;

namespace Tessamoor.Game.Core;

/// <summary>
/// Brings the content up to date with what the content server publishes: its catalogue, then the changed files of
/// every key ahead of play (level templates load when a level is entered), with progress on the start panel.
/// </summary>
public static class ContentUpdate
{
    public const string FetchedPrefix = "Assets";
    public const string LevelTemplatePrefix = "Assets/Prefab/Level/";

    private static HttpService? probe;

    static ContentUpdate()
    {
        StaticState.Register(nameof(ContentUpdate), Reset);
    }

    /// <summary>Where the content server's catalogue is; none means the shipped catalogue stands.</summary>
    public static Uri? ContentServer { get; set; }

    /// <summary>The client that asks whether the server publishes a catalogue; none means one of its own.</summary>
    public static HttpService? Http { get; set; }

    /// <summary>The text of the progress display.</summary>
    public static string ProgressText(long downloaded, long total) =>
        "资源更新中(" + SizeText.GetSizeString(downloaded) + "/" + SizeText.GetSizeString(total) + ")";

    /// <summary>False when the download failed; a failing catalogue or size query throws.</summary>
    public static async Task<bool> Run(StartPanelInfo panel, CancellationToken cancellation)
    {
        ArgumentNullException.ThrowIfNull(panel);
        var loader = GameAssets.Loader;
        var locator = await loader.InitializeAsync() ?? throw new InvalidOperationException("The content catalogue yielded no locator.");
        if (ContentServer is { } server && await PublishesCatalogueAsync(server, cancellation))
        {
            locator = await loader.UpdateCatalogsAsync() ?? locator;
        }

        var keys = locator.Keys.Where(IsFetchedAhead).ToArray();
        var size = await loader.GetDownloadSizeAsync(keys);
        if (size <= 0 || cancellation.IsCancellationRequested)
        {
            return true;
        }

        panel.ProgressBase?.SetActive(true);
        var height = panel.ProgressBar?.SizeDelta.Y ?? 0f;
        SetBarWidth(panel, 0f, height);
        var download = loader.DownloadDependenciesAsync(keys);
        while (!download.IsDone)
        {
            var status = download.GetDownloadStatus();
            ShowProgress(panel, status, height);
            await Frames.NextFrame(cancellation);
        }

        if (download.Status != OperationStatus.Succeeded)
        {
            return false;
        }

        ShowProgress(panel, download.GetDownloadStatus(), height);
        SetBarWidth(panel, panel.ProgressBarMaxWidth, height);
        return true;
    }

    public static bool IsFetchedAhead(string key) =>
        key.StartsWith(FetchedPrefix, StringComparison.Ordinal) && !key.StartsWith(LevelTemplatePrefix, StringComparison.Ordinal);

    private static void ShowProgress(StartPanelInfo panel, DownloadStatus status, float height)
    {
        if (panel.ProgressText is { } text)
        {
            text.Text = ProgressText(status.DownloadedBytes, status.TotalBytes);
        }

        SetBarWidth(panel, panel.ProgressBarMaxWidth * status.Percent, height);
    }

    private static void SetBarWidth(StartPanelInfo panel, float width, float height)
    {
        if (panel.ProgressBar is { } bar)
        {
            bar.SizeDelta = new Vector2(width, height);
        }
    }

    /// <summary>A server without a catalogue publishes nothing beyond the build; any other failure is a failure.</summary>
    private static async Task<bool> PublishesCatalogueAsync(Uri server, CancellationToken cancellation)
    {
        var url = new Uri(server, "content/" + ContentCatalog.FileName);
        try
        {
            await CatalogueProbe.GetTextAsync(url, cancellation);
            return true;
        }
        catch (HttpRequestFailedException ex) when (ex.StatusCode == HttpStatusCode.NotFound)
        {
            Log.Info("The content server publishes no catalogue; the shipped content stands.");
            return false;
        }
    }

    private static HttpService CatalogueProbe => Http ?? (probe ??= new HttpService());

    private static void Reset()
    {
        ContentServer = null;
        Http = null;
        probe?.Dispose();
        probe = null;
    }
}

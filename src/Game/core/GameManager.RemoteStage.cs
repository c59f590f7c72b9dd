using System.Reactive;
using System.Reactive.Linq;
using Tessamoor.Engine.Logging;
using Tessamoor.Engine.Net;
using Tessamoor.Game.Services;

namespace Tessamoor.Game.Core;

public partial class GameManager
{
    /// <summary>
    /// Stage 3: the content update, the configuration asset, then at once the managers' remote assets and the
    /// remote configuration file; when all have ended, stage 4. A failure of any of them offers a retry of the stage.
    /// </summary>
    public async Task StartLoadRemoteAssets()
    {
        try
        {
            if (!await ContentUpdate.Run(_startPanelInfo, _stageCancellation.Token) && !IsGone)
            {
                ShowNoticeWithRetry(NoticeReason.Download, () => _ = StartLoadRemoteAssets());
                return;
            }

            if (IsGone)
            {
                return;
            }

            var config = await gameConfigReference.LoadAssetAsync().FirstAsync();
            if (config is null)
            {
                // A failed load stays cached in the reference; the retry must load afresh.
                gameConfigReference.ReleaseAsset();
                throw new InvalidOperationException($"The configuration asset \"{gameConfigReference.key}\" did not load.");
            }

            GameConfig = config;

            var loads = new List<IObservable<Unit>>();
            StartManagerRemoteLoads(loads);
            if (statsManager is { } stats)
            {
                loads.Add(stats.LoadRemoteAssets());
            }

            loads.Add(FetchRemoteConfiguration(config));

            // The joined stream ends when every load has ended; the first failure ends it at once.
            await loads.Select(load => load.DefaultIfEmpty().LastAsync()).Merge().DefaultIfEmpty().LastAsync();
            if (IsGone)
            {
                return;
            }

            Log.Info("RemoteAssets load finish");
            StartLoadSceneInfos();
        }
        catch (Exception ex) when (!IsGone)
        {
            Log.Exception(ex, this, nameof(StartLoadRemoteAssets));
            ShowNoticeWithRetry(NoticeReason.Network, () => _ = StartLoadRemoteAssets());
        }
    }

    /// <summary>Adds the sound and localization managers' remote loads, in that order; their subsystem supplies it.</summary>
    partial void StartManagerRemoteLoads(List<IObservable<Unit>> loads);

    /// <summary>An unreadable body keeps the asset's values; a failed transfer fails the stream.</summary>
    private static IObservable<Unit> FetchRemoteConfiguration(GameConfig config)
    {
        var url = new Uri(Settings.StaticFileHost ?? VarnelSDK.Settings.StaticFileHost, RemoteConfiguration.Path);
        return HttpOf(Settings).GetText(url)
            .Select(body =>
            {
                RemoteConfiguration.Apply(config, body);
                return Unit.Default;
            });
    }
}

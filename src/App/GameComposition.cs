using Tessamoor.Engine.Content;
using Tessamoor.Engine.Loop;
using Tessamoor.Engine.Platform;
using Tessamoor.Engine.Text;
using Tessamoor.Game.Core;
using Tessamoor.Game.Mls;
using Tessamoor.Game.Save;
using Tessamoor.Game.Services;
using Tessamoor.Game.Stats;

namespace Tessamoor.App;

/// <summary>Points every base address at one server, starts the loader and places the first scene on the current loop.</summary>
public static class GameComposition
{
    public const string CacheFolderName = "content-cache";

    /// <param name="contentTransport">Replaces the network of content downloads (tests); none means the real one.</param>
    /// <param name="fonts">The fonts already checked by the caller; none loads them from the content folder.</param>
    /// <param name="language">Where the run's language comes from; none starts in the game's own language unless the player chose another.</param>
    public static AssetHandle<StartScene> Start(GameLoop loop, string contentRoot, Uri server, string dataFolder, HttpMessageHandler? contentTransport = null, SecretSettings? secrets = null, LoadedFonts? fonts = null, MlsSettings? language = null, EmbeddedRun? embedded = null)
    {
        ArgumentNullException.ThrowIfNull(loop);
        secrets ??= SecretSettings.FromEnvironment();
        ContentErrorScreen.Install();
        Game.Level.LevelContentNotice.Install();
        if (!GameFonts.Install(fonts ?? GameFonts.Load(contentRoot)))
        {
            StartupFailure.Report(new ContentError("fonts", "no font can draw text"));
        }

        Application.PersistentDataPath = dataFolder;
        GameHooks.Install(loop);
        GameSettings.Current = SettingsFor(server, secrets, embedded) with { Mls = language ?? new MlsSettings() };
        ContentUpdate.ContentServer = server;
        if (contentTransport is not null)
        {
            ContentUpdate.Http = new Engine.Net.HttpService(contentTransport, disposeHandler: false);
        }

        var loader = GameAssets.Initialize(new ContentSettings
        {
            ContentRoot = contentRoot,
            CacheRoot = Path.Combine(dataFolder, CacheFolderName),
            ContentServer = server,
            HttpHandler = contentTransport,
            Converters = GameAssets.Converters,
        });
        Game.Save.SaveProblemBanner.Install();
        return StartScene.Load(loader);
    }

    /// <summary>The game's settings with every service address at <paramref name="server"/> and the secrets in place.</summary>
    /// <param name="embedded">The services started inside the program, or none for external ones.</param>
    public static GameSettings SettingsFor(Uri server, SecretSettings secrets, EmbeddedRun? embedded = null)
    {
        ArgumentNullException.ThrowIfNull(secrets);
        return new GameSettings
        {
            GameManager = new GameManagerSettings { StaticFileHost = server },
            Stats = new StatsManagerSettings { GameServicesAddress = server, ServerTimeIsDeviceClock = embedded is not null },
            PlatformBridge = new PlatformBridgeSettings { StaticFileHost = server },
            RealName = new RealNameSettings { ServiceAddress = server, Key = secrets.RealNameKey, AppId = secrets.RealNameAppId },
            Save = new SaveStoreSettings { Password = secrets.SavePassword },
            AnalyticsStandIn = new Game.Services.Analytics.Umeng.UmengStandInSettings { PostAddress = AnalyticsEventsAddress(server), PostToken = embedded?.AnalyticsToken },
        };
    }

    /// <summary>The language of a run: the one asked for, else the player's, else the system locale's (LC_ALL, LC_MESSAGES, LANG).</summary>
    public static MlsSettings LanguageFor(string? asked) => new()
    {
        Language = asked,
        SystemLocale = new[] { "LC_ALL", "LC_MESSAGES", "LANG" }.Select(Environment.GetEnvironmentVariable).FirstOrDefault(v => !string.IsNullOrWhiteSpace(v)),
    };

    /// <summary>Where the analytics stand-in posts its batches on the game's services.</summary>
    public static Uri AnalyticsEventsAddress(Uri server) =>
        new(server.AbsoluteUri.EndsWith('/') ? server : new Uri(server.AbsoluteUri + "/"), "analytics/events");
}

using Tessamoor.Engine.Core;
using Tessamoor.Game.Mls;
using Tessamoor.Game.Save;
using Tessamoor.Game.Services;
using Tessamoor.Game.Services.Ads;
using Tessamoor.Game.Services.Ads.StandIn;
using Tessamoor.Game.Services.Analytics;
using Tessamoor.Game.Services.Analytics.Umeng;
using Tessamoor.Game.Stats;

namespace Tessamoor.Game.Core;

/// <summary>
/// The build settings of every subsystem, in one record: the composition root builds it before the first scene and
/// each subsystem reads its own part. A test changes a part with <c>GameSettings.Current = GameSettings.Current with { ... }</c>.
/// </summary>
public sealed record GameSettings
{
    private static GameSettings current = new();

    static GameSettings()
    {
        StaticState.Register(nameof(GameSettings), static () => current = new GameSettings());
    }

    /// <exception cref="ArgumentException">A part the subsystem cannot work with; the settings in force stay.</exception>
    public static GameSettings Current
    {
        get => current;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            value.RealName.Validate();
            current = value;
        }
    }

    /// <summary>The game manager's remote configuration fetch.</summary>
    public GameManagerSettings GameManager { get; init; } = new();

    public StatsManagerSettings Stats { get; init; } = new();

    /// <summary>The language of the run.</summary>
    public MlsSettings Mls { get; init; } = new();

    public SaveStoreSettings Save { get; init; } = new();

    public RealNameSettings RealName { get; init; } = new();

    public PlatformBridgeSettings PlatformBridge { get; init; } = new();

    /// <summary>The desktop stand-in of the app's activity.</summary>
    public DesktopActivitySettings DesktopActivity { get; init; } = new();

    /// <summary>The analytics adapter.</summary>
    public UmengSettings Analytics { get; init; } = new();

    /// <summary>The desktop stand-in of the analytics SDK.</summary>
    public UmengStandInSettings AnalyticsStandIn { get; init; } = new();

    /// <summary>The ad adapter.</summary>
    public TopOnSettings Ads { get; init; } = new();

    /// <summary>The desktop stand-in of the ad network.</summary>
    public StandInAdSettings AdsStandIn { get; init; } = new();
}

using System.Reactive;
using System.Reactive.Disposables;
using System.Reactive.Subjects;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Loop;
using Tessamoor.Engine.Net;
using Tessamoor.Game.Assets;
using Tessamoor.Game.Core;
using Tessamoor.Game.Save;

namespace Tessamoor.Game.Stats;

/// <summary>
/// The player's stats: persistent counters and switches, kept as saved values in system data and reached through
/// class-wide operations. Integer stats can restore over time; time is the server's, counted on with the real-time
/// clock so that changing the device clock changes nothing.
/// </summary>
public sealed partial class StatsManager : ScriptableAsset, Tessamoor.Engine.Content.IContentRules
{
    public List<IntStatsData> intStatsDataList = [];
    public List<BoolStatsData> boolStatsDataList = [];
    public List<FloatStatsData> floatStatsDataList = [];

    /// <summary>Where the remote stat records come from; none means the manager has no remote records.</summary>
    public IStatsDataSource? remoteStatsData;

    private List<IntStatsData> _intStatsDataList = [];
    private List<BoolStatsData> _boolStatsDataList = [];
    private List<FloatStatsData> _floatStatsDataList = [];

    public string enterDateSaveKey = string.Empty;
    public string lastDateSaveKey = string.Empty;
    public string oldVersionPlayerSaveKey = string.Empty;

    private static Dictionary<StatsType, SaveObject<int>>? intStatsDic;
    private static Dictionary<StatsType, SaveObject<bool>>? boolStatsDic;
    private static Dictionary<StatsType, SaveObject<float>>? floatStatsDic;
    private static Dictionary<StatsType, SaveObject<DateTime>> restoreStatsDic = [];
    private static StatsManager? instance { get => LoopServices.Current.Find<StatsManager>(); set => LoopServices.Current.Set(value); }
    private static SaveObject<DateTime>? firstEnterDate;
    private static SaveObject<DateTime>? lastEnterDate;
    private static SaveObject<bool>? isOldVersionPlayer;
    private static DateTime startDateTime = DateTime.MinValue;

    private static CompositeDisposable restoreSubscriptions = [];
    private static AsyncSubject<Unit>? remoteAssetsLoad;
    private static HttpService? ownHttp;

    static StatsManager()
    {
        StaticState.Register(nameof(StatsManager), Reset);
    }

    /// <summary>
    /// Asks the game-services server for the time, then builds the tables from the asset's records. Fails, without
    /// touching the tables, when the time cannot be had; the caller retries by calling it again.
    /// </summary>
    public async Task Initialize()
    {
        instance = this;
        var settings = GameSettings.Current.Stats;
        var url = ServerTimeUrl(settings);
        var body = await HttpOf(settings).GetTextAsync(url);
        var serverUtc = ServerTimeReply.ReadUtc(body, url);
        startDateTime = NotBeforeTrusted(ToLocal(serverUtc, settings.TimeZone), settings) - TimeSpan.FromSeconds(RealTimeSinceStartup);

        List<IntStatsData> ints = [.. intStatsDataList];
        List<BoolStatsData> bools = [.. boolStatsDataList];
        List<FloatStatsData> floats = [.. floatStatsDataList];
        var tables = StatsTables.Build(ints, bools, floats, previous: null);

        _intStatsDataList = ints;
        _boolStatsDataList = bools;
        _floatStatsDataList = floats;
        (intStatsDic, boolStatsDic, floatStatsDic) = (tables.Ints, tables.Bools, tables.Floats);
        restoreStatsDic = [];
        firstEnterDate = new SaveObject<DateTime>(enterDateSaveKey, DateTime.MinValue, true, 0);
        lastEnterDate = new SaveObject<DateTime>(lastDateSaveKey, DateTime.MinValue, true, 0);
        isOldVersionPlayer = new SaveObject<bool>(oldVersionPlayerSaveKey, false, true, 0);

        if (firstEnterDate.Value == DateTime.MinValue)
        {
            firstEnterDate.SetValue(Now().Date, true);
            if (!SaveHandler.IsNewPlayer && SaveHandler.IsNewUpdatedPlayer)
            {
                isOldVersionPlayer.SetValue(true, true);
            }
        }
    }

    /// <summary>The current local date-time: the server's time at start-up plus the real time since.</summary>
    public static DateTime Now() => startDateTime + TimeSpan.FromSeconds(RealTimeSinceStartup);

    public static bool IsOldVersionPlayer => RequireSet(isOldVersionPlayer).Value;

    public static DateTime FirstEnterDate => RequireSet(firstEnterDate).Value;

    public override void OnLoadToMemory()
    {
    }

    public override void OnReleaseFromMemory()
    {
    }

    private static double RealTimeSinceStartup => GameLoop.Current?.Clock.RealTimeSinceStartup ?? 0d;

    private static Uri ServerTimeUrl(StatsManagerSettings settings)
    {
        var address = settings.GameServicesAddress
            ?? throw new InvalidOperationException("The game-services address is not set (StatsManagerSettings.GameServicesAddress), so the server time cannot be asked for.");
        var baseAddress = address.AbsoluteUri.EndsWith('/') ? address : new Uri(address.AbsoluteUri + "/");
        return new Uri(baseAddress, StatsManagerSettings.ServerTimePath);
    }

    private static HttpService HttpOf(StatsManagerSettings settings) => settings.Http ?? (ownHttp ??= new HttpService());

    // Stat dates carry no zone of their own, so they read back from the save file exactly as written.
    private static DateTime ToLocal(DateTime utc, TimeZoneInfo zone) =>
        DateTime.SpecifyKind(TimeZoneInfo.ConvertTimeFromUtc(utc, zone), DateTimeKind.Unspecified);

    private static T RequireSet<T>(T? value) where T : class =>
        value ?? throw new InvalidOperationException("The stats are not set up yet: StatsManager.Initialize has not completed.");

    private static void Reset()
    {
        restoreSubscriptions.Dispose();
        restoreSubscriptions = [];
        remoteAssetsLoad = null;
        ownHttp?.Dispose();
        ownHttp = null;
        intStatsDic = null;
        boolStatsDic = null;
        floatStatsDic = null;
        restoreStatsDic = [];
        instance = null;
        firstEnterDate = null;
        lastEnterDate = null;
        isOldVersionPlayer = null;
        startDateTime = DateTime.MinValue;
    }
}

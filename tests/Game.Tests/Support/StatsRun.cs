using System.Reactive;
using Tessamoor.Engine.Logging;
using Tessamoor.Engine.Loop;
using Tessamoor.Engine.Net;
using Tessamoor.Engine.Platform;
using Tessamoor.Game.Core;
using Tessamoor.Game.Save;
using Tessamoor.Game.Stats;

namespace Tessamoor.Game.Tests;

/// <summary>
/// One run of the game with its save store over a real data folder and the stats manager asking a fake time server.
/// Waiting for the server steps frames of zero length, so the clocks move only when a test moves them.
/// </summary>
public sealed class StatsRun : IDisposable
{
    public static readonly TimeZoneInfo Zone = TimeZoneInfo.CreateCustomTimeZone("Test+08", TimeSpan.FromHours(8), "Test+08", "Test+08");

    private readonly ShippedStats _shipped;

    /// <param name="changeAsset">Changes the shipped stats asset before the run uses it.</param>
    public StatsRun(string folder, string version = "1.0.0", Action<StatsManager>? changeAsset = null)
    {
        Host = new GameHost();
        Log = new CaptureSink();
        Application.Version = version;
        GameSettings.Current = GameSettings.Current with { Save = new SaveStoreSettings { DataFolder = folder } };
        SaveHandler.Initialize();
        Server = new FakeTimeServer(Zone);
        Http = new HttpService(Server.Handler);
        GameSettings.Current = GameSettings.Current with { Stats = new StatsManagerSettings { GameServicesAddress = new Uri("http://game-services.test"), Http = Http, TimeZone = Zone } };
        _shipped = ShippedStats.Load(Loop);
        Asset = _shipped.Asset;
        changeAsset?.Invoke(Asset);
    }

    public GameHost Host { get; }

    public GameLoop Loop => Host.Host.Loop;

    public CaptureSink Log { get; }

    public FakeTimeServer Server { get; }

    public HttpService Http { get; }

    public StatsManager Asset { get; }

    public IntStatsData Record(StatsType type) => Asset.intStatsDataList.Single(r => r.type == type);

    /// <summary>Runs <see cref="StatsManager.Initialize"/> to its end, which may be a failure.</summary>
    public Task Initialize()
    {
        var task = Asset.Initialize();
        Loop.StepUntil(() => task.IsCompleted, "the stats manager's set-up");
        return task;
    }

    /// <summary>Runs the remote step to its end and returns what its stream said.</summary>
    public Notification<Unit>[] LoadRemoteAssets()
    {
        var signals = new List<Notification<Unit>>();
        var done = false;
        Asset.LoadRemoteAssets().Subscribe(
            _ => signals.Add(Notification.CreateOnNext(Unit.Default)),
            ex => { signals.Add(Notification.CreateOnError<Unit>(ex)); done = true; },
            () => { signals.Add(Notification.CreateOnCompleted<Unit>()); done = true; });
        Loop.StepUntil(() => done, "the stats manager's remote step");
        return [.. signals];
    }

    /// <summary>Starts the stats as the game does, with the server at the given local time.</summary>
    public void Start(DateTime serverLocalTime)
    {
        Server.LocalTime = serverLocalTime;
        var init = Initialize();
        Assert.True(init.IsCompletedSuccessfully, init.Exception?.ToString());
        var remote = LoadRemoteAssets();
        Assert.Equal(NotificationKind.OnCompleted, remote[^1].Kind);
    }

    /// <summary>Lets time pass in frames of a quarter second, game and real time alike.</summary>
    public void Pass(double seconds) => Host.Host.StepSeconds(seconds, 0.25f);

    public void Dispose()
    {
        // What was saved in the last frame reaches the file, as it would by the next frame of a running game.
        Host.Step(0f);
        Log.Dispose();
        _shipped.Dispose();
        Host.Dispose();
        Http.Dispose();
    }
}

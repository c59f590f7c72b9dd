/*
 * Runs the remote-records step against real content files instead of a fake source. A test points
 * the asset at a key, makes the temporary folder the game's content, initialises the run and then
 * collects the signals of the step.
 */
using System.Reactive;
using Tessamoor.Engine.Tests.Save;
using Tessamoor.Game.Stats;

namespace Tessamoor.Game.Tests.Stats;

/// <summary>Stat records published as content, loaded by key through the game's loader and merged.</summary>
public sealed class PublishedStatsRecordsTests : IDisposable
{
    private const string Key = "Assets/Stats/Remote/Records.asset.json";

    private readonly TempSaveFolder _folder = new();
    private readonly TempContentFolder _content = new();

    public void Dispose()
    {
        _content.Dispose();
        _folder.Dispose();
    }

    [Fact]
    public void A_published_stat_record_loads_by_key_and_adds_its_stat()
    {
        using var run = new StatsRun(_folder.Path, changeAsset: asset =>
        {
            // The shipped asset already has this stat, and a second record for one stat is
            // rejected, so the shipped one is removed first.
            asset.boolStatsDataList.RemoveAll(r => r.type == StatsType.RealNameVerified);
            asset.remoteStatsData = new AssetReference_StatsData(Key);
        });
        // The default is true because a stat without a record reads false; only a merged record
        // can satisfy the last assertion.
        _content.Write(Key, """
            { "type": "StatsData_Remote", "fields": { "boolStatsDataList": [
              { "type": "RealNameVerified", "key": "remote.real_name", "defaultValue": true }
            ] } }
            """);
        _content.UseAsGameContent();
        run.Server.LocalTime = new DateTime(2025, 3, 4, 10, 0, 0);
        Assert.True(run.Initialize().IsCompletedSuccessfully);

        var signals = run.LoadRemoteAssets();

        Assert.Equal([NotificationKind.OnNext, NotificationKind.OnCompleted], signals.Select(s => s.Kind));
        Assert.True(StatsManager.GetBoolStatsValue(StatsType.RealNameVerified));
    }

    [Fact]
    public void A_missing_published_record_fails_the_step_naming_its_key()
    {
        using var run = new StatsRun(_folder.Path, changeAsset: asset => asset.remoteStatsData = new AssetReference_StatsData(Key));
        _content.UseAsGameContent();
        run.Server.LocalTime = new DateTime(2025, 3, 4, 10, 0, 0);
        Assert.True(run.Initialize().IsCompletedSuccessfully);

        // Nothing was written under the key, so the error must be the only signal, with no value
        // before it.
        var error = Assert.Single(run.LoadRemoteAssets());

        Assert.Equal(NotificationKind.OnError, error.Kind);
        Assert.Contains(Key, error.Exception!.Message, StringComparison.Ordinal);
    }
}

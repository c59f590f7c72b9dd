/*
 * Checks how sound lists published outside the main asset are merged into the catalogue, and when
 * readiness is announced. The constructor writes small wav files and two list assets to a
 * temporary folder and makes it the game's content. LoadRemote then points the manager at some
 * keys, drains the remote step on the loop and returns its signals. The asset's five entries stay
 * in soundList, while SoundList also shows the merged ones.
 */
using System.Reactive;
using System.Reactive.Linq;
using Tessamoor.Game.Sound;

namespace Tessamoor.Game.Tests.Sound;

public sealed class RemoteSoundListTests : IDisposable
{
    private const string Extra = "Assets/Sound/Remote/Extra.asset.json";
    private const string More = "Assets/Sound/Remote/More.asset.json";

    private readonly SoundRun _run = new SoundRun().Started();
    private readonly TempContentFolder _content = new();

    public RemoteSoundListTests()
    {
        // The Extra list repeats the click's id with a different clip, so the tests can tell which
        // entry wins.
        _content
            .WriteWav("Assets/Sound/Remote/extra.wav", 1)
            .WriteWav("Assets/Sound/Remote/other_click.wav", 1)
            .WriteWav("Assets/Sound/Remote/more.wav", 2)
            .Write(Extra, Part((10020, "extra"), (SoundRun.Click, "other_click")))
            .Write(More, Part((10021, "more")));
        _content.UseAsGameContent();
    }

    public void Dispose()
    {
        // The run ends before the folder is deleted, so nothing still running loses its files.
        _run.Dispose();
        _content.Dispose();
    }

    /// <summary>
    /// With two dollar signs a hole needs two braces, so the single braces are the JSON's own. The
    /// inner string builds one entry per tuple, and the commas come from the join.
    /// </summary>
    private static string Part(params (long Id, string File)[] entries) =>
        $$"""
        { "type": "SoundManager_Remote", "fields": { "RemoteSoundList": [
          {{string.Join(",", entries.Select(e => $$"""{ "id": {{e.Id}}, "sound": { "asset": "Assets/Sound/Remote/{{e.File}}.wav" } }"""))}}
        ] } }
        """;

    private List<Notification<Unit>> LoadRemote(params string[] keys)
    {
        _run.Manager.remoteAssets = [.. keys.Select(k => new AssetReference_SoundManager(k))];
        // Drain steps the loop until the sequence ends and returns its signals, with an error as a
        // notification and not as an exception.
        return _run.Manager.LoadRemoteAssets().Drain(_run.Stats.Loop, "the sound manager's remote step");
    }

    /// <summary>
    /// The first attempt fails on its second key, the next loads both lists and the third repeats
    /// it. The count must be 5 + 2 + 1 = 8; appending Extra again on a retry would make it at least
    /// 10.
    /// </summary>
    [Fact]
    public void A_retry_of_the_remote_step_appends_each_published_list_only_once()
    {
        Assert.Equal(NotificationKind.OnError, LoadRemote(Extra, "Assets/Sound/Remote/Missing.asset.json").Last().Kind);

        Assert.Equal(NotificationKind.OnCompleted, LoadRemote(Extra, More).Last().Kind);
        Assert.Equal(NotificationKind.OnCompleted, LoadRemote(Extra, More).Last().Kind);

        Assert.Equal(8, _run.Manager.SoundList.Count);
    }

    /// <summary>
    /// The repeated click is still appended, hence 8 entries, but a lookup by id returns the
    /// asset's clip because that entry comes first. The list from the asset itself keeps its 5.
    /// </summary>
    [Fact]
    public void Published_lists_are_appended_after_the_asset_and_the_asset_wins_a_repeated_id()
    {
        var signals = LoadRemote(Extra, More);

        Assert.Equal([NotificationKind.OnNext, NotificationKind.OnCompleted], signals.Select(s => s.Kind));
        Assert.Equal(8, _run.Manager.SoundList.Count);
        Assert.Equal([10000L, 10001, 10012, 10003, 10004], _run.Manager.SoundList.Take(5).Select(s => s.id));
        Assert.Equal("extra", _run.Manager.GetClipFromId(10020)?.Name);
        Assert.Equal(2, _run.Manager.GetClipFromId(10021)?.Length);
        Assert.Equal("click", _run.Manager.GetClipFromId(SoundRun.Click)?.Name);
        Assert.Equal(5, _run.Manager.soundList.Count);

        _run.Player.PlayEffectSound(10021, false);
        Assert.Equal("more", _run.Player.EffectChannels[0].Clip?.Name);
    }

    /// <summary>
    /// A subscriber from before the load gets nothing until the merge, then true and completion.
    /// One that comes later gets the same two signals without a further step of the loop.
    /// </summary>
    [Fact]
    public void Readiness_comes_once_the_lists_are_merged_and_late_subscribers_get_it_at_once()
    {
        var early = new List<bool>();
        var earlyDone = false;
        using var watch = SoundManager.OnInitFinish.Subscribe(early.Add, () => earlyDone = true);
        Assert.Empty(early);

        LoadRemote(Extra);
        var late = SoundManager.OnInitFinish.Materialize().ToEnumerable().ToList();

        Assert.Equal([true], early);
        Assert.True(earlyDone);
        Assert.Equal([NotificationKind.OnNext, NotificationKind.OnCompleted], late.Select(n => n.Kind));
        Assert.True(late[0].Value);
    }

    /// <summary>
    /// This test subscribes directly and does not drain the loop, so both signals must arrive
    /// during the Subscribe call.
    /// </summary>
    [Fact]
    public void Without_published_lists_the_step_yields_at_once()
    {
        _run.Manager.remoteAssets = [];
        var signals = new List<Notification<Unit>>();

        using var subscription = _run.Manager.LoadRemoteAssets().Materialize().Subscribe(signals.Add);

        Assert.Equal([NotificationKind.OnNext, NotificationKind.OnCompleted], signals.Select(s => s.Kind));
        Assert.Equal(5, _run.Manager.SoundList.Count);
    }

    /// <summary>
    /// The first key does load, yet the error must be the sole signal, with no value before it. Its
    /// message names the missing key, and a further frame must not announce readiness.
    /// </summary>
    [Fact]
    public void A_list_that_cannot_be_loaded_ends_the_step_with_its_error_and_readiness_stays_away()
    {
        var signals = LoadRemote(Extra, "Assets/Sound/Remote/Missing.asset.json");

        var error = Assert.Single(signals);
        Assert.Equal(NotificationKind.OnError, error.Kind);
        Assert.Contains("Missing.asset.json", error.Exception!.Message, StringComparison.Ordinal);
        var ready = false;
        using var watch = SoundManager.OnInitFinish.Subscribe(_ => ready = true);
        _run.Step();
        Assert.False(ready);
    }
}

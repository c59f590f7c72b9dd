/*
 * Checks how text tables loaded as remote assets join a localization controller that has already
 * started, using asset JSON written to a temporary content folder. The constructor writes two
 * tables and makes the folder the game's content; a test then picks tables by name through
 * LoadRemote, which runs the step on the host loop and hands back its notifications as values, so
 * a failure is an item to assert on and not a thrown exception. Readiness is read from the static
 * OnInitFinish, not from the controller instance.
 */
using System.Reactive;
using System.Reactive.Linq;
using Tessamoor.Engine.UI;
using Tessamoor.Game.Mls;
using Tessamoor.Game.Tests.Sound;

namespace Tessamoor.Game.Tests.Mls;

public sealed class RemoteTextTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in written order, so the host comes first; created after the
    /// controller, it could reset the class-wide state that starting the controller has set.
    /// </summary>
    private readonly GameHost _game = new();
    private readonly TempContentFolder _content = new();
    private readonly MLSController _controller = MlsTables.Started(("door", "门"));

    public RemoteTextTests()
    {
        WriteRemote("News", ("event.title", "雾散了"), ("event.body", "钟声又响起"));
        // Reuses the id door, which the started controller already holds, so merging this table
        // must fail.
        WriteRemote("Clash", ("door", "另一扇门"));
        _content.UseAsGameContent();
    }

    public void Dispose()
    {
        _content.Dispose();
        _game.Dispose();
    }

    private static string Key(string name) => $"Assets/Mls/Remote/{name}.asset.json";

    /// <summary>A published asset with one workbook of one sheet holding the rows.</summary>
    private void WriteRemote(string name, params (string Id, string Text)[] rows)
    {
        // Ids and texts go into the JSON unescaped, so rows must not contain quotes or
        // backslashes.
        var rowsJson = string.Join(",", rows.Select(r => $$"""{ "id": "{{r.Id}}", "data": ["{{r.Text}}"] }"""));
        // The three files form a chain of references by key: News points to NewsFile, which points
        // to NewsSheet, which holds the rows. dataColNumber is 1 because each row carries one
        // text.
        _content
            .Write(Key(name), $$"""{ "type": "MLSController_Remote", "fields": { "targetExcels": [{ "asset": "{{Key(name + "File")}}" }] } }""")
            .Write(Key(name + "File"), $$"""{ "type": "ExcelFileData", "fields": { "sheets": [{ "asset": "{{Key(name + "Sheet")}}" }] } }""")
            .Write(Key(name + "Sheet"), $$"""{ "type": "ExcelSheetData", "fields": { "dataColNumber": 1, "sheetData": [{{rowsJson}}] } }""");
    }

    private List<Notification<Unit>> LoadRemote(params string[] names)
    {
        // Replaces the whole list, so a call loads just the tables it names. A name without a file
        // is allowed here; the error then comes from the step.
        _controller.remoteAssets = [.. names.Select(n => new AssetReference_MLSController(Key(n)))];
        return _controller.LoadRemoteAssets().Drain(_game.Host.Loop, "the localization remote step");
    }

    private static bool Ready()
    {
        var ready = false;
        // The subscription ends with the method, so the result is true only when the signal
        // arrives during Subscribe itself, as it does for a late subscriber once loading has
        // succeeded.
        using var watch = MLSController.OnInitFinish.Subscribe(_ => ready = true);
        return ready;
    }

    [Fact]
    public void Published_tables_add_their_ids_and_readiness_follows_at_once_for_late_subscribers()
    {
        Assert.False(Ready());

        var signals = LoadRemote("News");

        Assert.Equal([NotificationKind.OnNext, NotificationKind.OnCompleted], signals.Select(s => s.Kind));
        Assert.Equal("雾散了", _controller.GetString("event.title"));
        Assert.Equal("钟声又响起", new MLSID("event.body").ToLocalizeString());
        Assert.Equal("门", _controller.GetString("door"));
        // ToList blocks until the stream completes, so this line also relies on OnInitFinish
        // completing after its value.
        var late = MLSController.OnInitFinish.Materialize().ToEnumerable().ToList();
        Assert.Equal([NotificationKind.OnNext, NotificationKind.OnCompleted], late.Select(n => n.Kind));
        Assert.True(late[0].Value);
    }

    [Fact]
    public void Without_published_tables_the_step_yields_at_once()
    {
        _controller.remoteAssets = [];
        var signals = new List<Notification<Unit>>();

        // Subscribes directly and steps no frame, so both signals must arrive inside the Subscribe
        // call.
        using var subscription = _controller.LoadRemoteAssets().Materialize().Subscribe(signals.Add);

        Assert.Equal([NotificationKind.OnNext, NotificationKind.OnCompleted], signals.Select(s => s.Kind));
        Assert.True(Ready());
    }

    [Fact]
    public void A_retry_after_a_failed_stage_merges_the_published_tables_again_without_a_clash()
    {
        // News is valid and Missing has no file, yet the stage yields one error and no OnNext.
        Assert.Equal(NotificationKind.OnError, Assert.Single(LoadRemote("News", "Missing")).Kind);

        var retry = LoadRemote("News");

        Assert.Equal([NotificationKind.OnNext, NotificationKind.OnCompleted], retry.Select(s => s.Kind));
        Assert.Equal("雾散了", _controller.GetString("event.title"));
        // Loading News again after a success passes too: ids from published tables may be merged
        // repeatedly, while an id from the starting tables, such as door, clashes.
        Assert.Equal([NotificationKind.OnNext, NotificationKind.OnCompleted], LoadRemote("News").Select(s => s.Kind));
    }

    /// <summary>
    /// The second value is what the error message must contain: the absent file's name, or the id
    /// that clashes.
    /// </summary>
    public static TheoryData<string, string> Failures => new()
    {
        { "Missing", "Missing.asset.json" },
        { "Clash", "door" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_table_that_cannot_be_loaded_or_merged_ends_the_step_with_its_error_and_readiness_stays_away(string name, string named)
    {
        var signals = LoadRemote("News", name);

        var error = Assert.Single(signals);
        Assert.Equal(NotificationKind.OnError, error.Kind);
        Assert.Contains(named, error.Exception!.Message, StringComparison.Ordinal);
        // One more frame gives a delayed readiness signal the chance to show up before it is ruled
        // out.
        _game.Step();
        Assert.False(Ready());
    }

    [Fact]
    public void A_label_showing_a_published_id_before_the_merge_shows_its_text_when_it_reads_again()
    {
        _ = new Engine.Core.SceneObject("another root");
        var owner = new Engine.Core.SceneObject("label", new RectTransform());
        var label = owner.AddComponent<Label>();
        var provider = owner.AddComponent<TextMlsProvider>();
        provider.id = new MLSID("event.title");
        _game.StepFrames(2);
        Assert.Equal("ID-event.title", label.Text);

        LoadRemote("News");
        // The label still holds the fallback ID-event.title; this call looks the id up afresh in
        // the merged table.
        provider.UpdateText();

        Assert.Equal("雾散了", label.Text);
    }
}

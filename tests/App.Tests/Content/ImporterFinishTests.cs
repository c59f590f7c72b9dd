/*
 * Imports the fixture level fx01, sometimes after editing its sources, and checks what its finish
 * block turns into. The good cases load the generated Main template into a headless host and
 * inspect or play the timeline in it. The bad cases expect Import to throw, with a message that
 * names the fault. Sources must be edited before Import, which reads them from the fixture's
 * folder.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Loop;
using Tessamoor.Engine.Timeline;
using Tessamoor.Game.Level;
using Tessamoor.LevelImporter;

namespace Tessamoor.App.Tests.Content;

/// <summary>
/// xUnit creates a new instance for each test case, so every case has its own content folder and
/// host, and an edit to the level does not reach the next case.
/// </summary>
public sealed class ImporterFinishTests : IDisposable
{
    private readonly LevelFixture _fixture = new();
    private readonly HeadlessHost _host = new();

    public ImporterFinishTests()
    {
        // Lifts the limit on the time one frame may take, so that the steps of 0.9 and 1.2 seconds
        // below count in full.
        _host.Clock.MaximumDeltaTime = 100f;
    }

    public void Dispose()
    {
        // The host goes first, and the folder its loaded content came from is deleted after it.
        _host.Dispose();
        _fixture.Dispose();
    }

    [Fact]
    public void The_finish_block_becomes_a_timeline_that_focuses_sparkles_and_grows_the_revealed_element_into_place()
    {
        _fixture.Import();
        using var loader = _fixture.Loader(_host);

        var main = LevelFixture.Instantiate(_host, loader, $"Assets/Prefab/Level/{LevelFixture.Id}/Main.template.json");

        var anim = main.Transform.Find($"0/{FinishAnimation.ObjectName}")!.SceneObject;
        Assert.NotNull(anim.GetComponent<LevelFinishTimeline>());
        var player = anim.GetComponent<TimelinePlayer>()!;
        Assert.False(player.PlayOnAwake);
        Assert.Equal(2, player.Duration, 6);
        var timeline = player.PlayableAsset!;
        var lantern = main.Transform.Find("2/finish/lantern")!;
        var group = lantern.Parent!.SceneObject;

        // The revealed element waits unseen and untappable; the focus track is bound to it.
        Assert.False(group.ActiveSelf);
        Assert.Null(lantern.SceneObject.GetComponent<Engine.Physics2D.BoxCollider2D>());
        Assert.Same(lantern, player.GetBinding(timeline.Tracks.Single(t => t is DoFocusTrackAsset)));
        Assert.Contains(timeline.Tracks, t => t is EffectSoundTrack);
        var sparkle = anim.Transform.Find(FinishAnimation.SparkleName)!;
        Assert.Equal(lantern.Position.X, sparkle.Position.X, 2);

        player.Play();
        // Lands inside the 2-second timeline, where the group is already shown, the sparkle is on
        // and the lantern is still growing. The scale range reaches up to 1.2, so growth that
        // overshoots full size for a moment is accepted.
        _host.Step(0.9f);
        Assert.True(group.ActiveSelf);
        Assert.True(sparkle.SceneObject.ActiveSelf);
        Assert.InRange(lantern.LocalScale.X, 0.01f, 1.2f);
        // Brings the total to 2.1 seconds, just past the duration of 2, so the player must have
        // stopped by itself.
        _host.Step(1.2f);

        Assert.Equal(TimelinePlayState.Stopped, player.State);
        Assert.True(group.ActiveSelf);
        Assert.False(sparkle.SceneObject.ActiveSelf);
        // Compared without tolerance: the element has to end at exactly its full size, with no
        // remainder of the growth.
        Assert.Equal(Vector3.One, lantern.LocalScale);
    }

    [Fact]
    public void A_level_with_only_an_end_marker_still_gets_a_finish_animation_that_glides_to_it()
    {
        // Replaces the whole block, so the fixture's own reveal, and anything else set there, is
        // gone and the defaults apply.
        _fixture.EditLevel(level => level["finish"] = new JsonObject { ["end"] = "end" });
        _fixture.Import();
        using var loader = _fixture.Loader(_host);

        var main = LevelFixture.Instantiate(_host, loader, $"Assets/Prefab/Level/{LevelFixture.Id}/Main.template.json");

        var player = main.Transform.Find($"0/{FinishAnimation.ObjectName}")!.SceneObject.GetComponent<TimelinePlayer>()!;
        Assert.Equal(FinishAnimation.DefaultSeconds, player.Duration, 6);
        Assert.Same(main.Transform.Find("0/end"), player.GetBinding(player.PlayableAsset!.Tracks.Single(t => t is DoFocusTrackAsset)));

        // Not revealed, the lantern is an ordinary part of its layer's picture.
        Assert.Null(main.Transform.Find("2/finish"));
    }

    /// <summary>
    /// Pairs the JSON of a finish block with a part of the message it must cause. The text null
    /// parses to a null node, so the property is present but holds no object. The 0.2 seconds lie
    /// below the lower bound of 1, and a lantern listed twice is refused although the name itself
    /// is known.
    /// </summary>
    public static TheoryData<string, string> BrokenFinishBlocks => new()
    {
        { "null", "\"finish\" needs an \"end\" marker" },
        { """{"end": "end", "focus": "tower"}""", "focuses on \"tower\", which is no named element" },
        { """{"end": "end", "reveal": ["q-s1-q1-step1"]}""", "the element \"q-s1-q1-step1\" is named twice" },
        { """{"end": "end", "reveal": ["lantern", "lantern"]}""", "reveals \"lantern\" twice" },
        { """{"end": "end", "seconds": 0.2}""", "\"seconds\" runs from 1 to 10" },
        { """{"end": "end", "fade": true}""", "fade" },
    };

    [Theory]
    [MemberData(nameof(BrokenFinishBlocks))]
    public void A_broken_finish_block_stops_the_import_naming_the_file_and_the_fault(string block, string expected)
    {
        _fixture.EditLevel(level => level["finish"] = JsonNode.Parse(block));

        var error = Assert.Throws<LevelImportException>(() => _fixture.Import());

        Assert.StartsWith($"{LevelFixture.Id}/level.json", error.Message, StringComparison.Ordinal);
        Assert.Contains(expected, error.Message, StringComparison.Ordinal);
        // A refused level leaves no prefab folder behind, so a half-written level cannot be loaded
        // later.
        Assert.False(Directory.Exists(_fixture.PathOf($"Assets/Prefab/Level/{LevelFixture.Id}")));
    }

    [Fact]
    public void A_revealed_element_in_the_stage_one_layer_is_refused()
    {
        _fixture.EditLevel(level => level["finish"] = JsonNode.Parse("""{"end": "end", "reveal": ["lamp"]}"""));
        // Puts the lamp directly before an existing stage-one group and writes that group's tag
        // back after it, which places the lamp in layer "1". EditScene asserts that the searched
        // tag exists, so a change to the art shows up here.
        _fixture.EditScene("<g id=\"q-s1-q2-step1\">", "<g id=\"lamp\"><circle cx=\"300\" cy=\"300\" r=\"40\" fill=\"#fff\"/></g><g id=\"q-s1-q2-step1\">");

        var error = Assert.Throws<LevelImportException>(() => _fixture.Import());

        Assert.Contains("the revealed element \"lamp\" sits in layer \"1\"", error.Message, StringComparison.Ordinal);
    }
}

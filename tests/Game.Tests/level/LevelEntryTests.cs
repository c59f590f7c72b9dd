/*
 * Makes sure that a level entry which is triggered twice, or repeated during play, leaves exactly
 * one level with clean progress. Each test drives a running game through LevelWorld and reads
 * LevelManager's static state, imported by the using static line. That state outlives a level's
 * objects, so leftovers of an earlier build could mix with the next; the counts of registered
 * question points are there to catch this. Entry takes many frames, hence the waits on conditions.
 */
using Tessamoor.Game.Assets;
using Tessamoor.Game.Flow;
using Tessamoor.Game.Level;
using Tessamoor.Game.Services.Ads;
using Tessamoor.Game.Stats;
using Tessamoor.Game.UI.Panels;
using static Tessamoor.Game.Level.LevelManager;

namespace Tessamoor.Game.Tests.Level;

/// <summary>Entries that come twice: a cell tapped again during the fade, a late stamina reward, the scene entered again.</summary>
public sealed class LevelEntryTests : IDisposable
{
    private readonly LevelWorld _world = new();

    public void Dispose()
    {
        AdvertismentManager.Init();
        _world.Dispose();
    }

    /// <summary>
    /// Counts points rather than looking for one, so a level built twice would show 4 for a
    /// question that has 2.
    /// </summary>
    private static int Registered(int stage, int question) => questionPointsSet.Count(p => p.TargetStage == stage && p.TargetQuestion == question);

    /// <summary>
    /// Filtered anew on every use, so it also sees notices sent since the last look.
    /// </summary>
    private IEnumerable<EventMessage> Notices => _world.Messages.Where(m => m.IsType(EventMessageType.PanelMessageType, PanelMessageType.NoticePanel));

    [Fact]
    public void A_level_entered_again_while_its_entry_is_under_way_is_built_once_and_answers_normally()
    {
        EnterLevel(_world.Level(1));
        // Puts the second entry in the middle of the fade, which the next assertion confirms.
        _world.Seconds(0.5);
        Assert.True(CustomLoadingPanelScript.Instance?.SceneObject.ActiveSelf, "the fade to the level runs");
        EnterLevel(_world.Level(1));
        _world.Until(() => CurrentLevelState == LevelState.QuestionPending && LevelRootScript.Instance?.main is not null, "the level");
        // Gives a second build time to appear, in case the repeated entry had started one.
        _world.Seconds(3);
        Console.Error.WriteLine($"DBG roots={_world.Root.GetHashCode()} set={questionPointsSet.Count} log={string.Join("|", _world.Log.Messages(Tessamoor.Engine.Logging.LogLevel.Info))}");

        Assert.Single(_world.Root.SceneObject.Transform.Parent!.Children, c => c.SceneObject.GetComponent<LevelRootScript>() is not null);
        Assert.Equal(2, Registered(1, 1));
        Assert.Equal(5, questionPointsSet.Count);
        _world.Answer("1/s1-q1-step1");
        _world.Answer("1/s1-q1-step2");
        // The two answers complete question 1, so play stands at question 2, step 0.
        Assert.Equal((1, 2, 0), (CurrentLevelStage, CurrentLevelQuestion, CurrentLevelStep));
    }

    [Fact]
    public void A_stamina_retry_enters_the_level_once_even_when_a_second_video_rewards_after_it()
    {
        // One short of the cost, so the entry is held back and a notice appears instead.
        StatsManager.SetIntStatsValue(StatsType.Stamina, _world.Config.LevelStaminaCost - 1);
        EnterLevel(_world.Level(1));
        var notice = Assert.Single(Notices);

        StatsManager.SetIntStatsValue(StatsType.Stamina, _world.Config.LevelStaminaCost * 3);
        notice.callback2!();
        // The second reward comes after the first has already been used, and must not send another
        // closing notice.
        notice.callback2!();
        var closes = Notices.Where(m => m.passingBool).ToList();
        var close = Assert.Single(closes);
        close.callback!();
        _world.Until(() => CurrentLevelState == LevelState.QuestionPending && LevelRootScript.Instance?.main is not null, "the level");

        // Three times the cost less one entry leaves two; a second entry would have left one.
        Assert.Equal(_world.Config.LevelStaminaCost * 2, _world.Stamina);
        Assert.Equal(1, _world.EventNames.Count(n => n == "KVRM-Levelact_start"));
    }

    [Fact]
    public void The_level_scene_entered_again_during_play_builds_afresh_with_only_its_own_points_registered()
    {
        _world.Play(1);
        _world.Answer("1/s1-q1-step1");
        var first = _world.Root;

        SceneInfoManager.EnterScene(SceneInfoManager.Instance!.LevelScene!);
        // The root is compared with the old one because QuestionPending can still be left over
        // from the first play.
        _world.Until(() => LevelRootScript.Instance is { } again && again != first && CurrentLevelState == LevelState.QuestionPending, "the rebuilt level");
        _world.Step();

        // One step had been answered before, yet the rebuilt level starts at step 0 of 2.
        Assert.Equal((1, 1, 0, 2), (CurrentLevelStage, CurrentLevelQuestion, CurrentLevelStep, CurrentLevelMaxStep));
        Assert.Equal(5, questionPointsSet.Count);
        // A count of five could still include points of the old level, so each has to sit under
        // the new root.
        Assert.All(questionPointsSet, p => Assert.True(p.Transform.IsChildOf(_world.Root.Transform)));
    }
}

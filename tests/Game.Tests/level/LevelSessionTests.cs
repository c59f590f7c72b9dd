/*
 * Checks how long a level session lives and what it shares, using a LevelWorld to run the real
 * level flow without a screen. The static LevelManager members read here reflect whichever session
 * is current, so each test keeps its own reference to an earlier session before replacing or
 * ending it. One test enters the same level twice and compares the two sessions; the other
 * destroys the level root and watches which session still reaches a subscriber.
 */
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Loop;
using Tessamoor.Game.Level;
using static Tessamoor.Game.Level.LevelManager;

namespace Tessamoor.Game.Tests.Level;

/// <summary>The level being played is one session on the run's services, made at entry and gone with its scene.</summary>
public sealed class LevelSessionTests : IDisposable
{
    private readonly LevelWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Entering_a_level_again_starts_a_session_that_keeps_nothing_of_the_last_one()
    {
        _world.Play(1);
        _world.Answer("1/s1-q1-step1");
        var first = Session;
        var answeredStep = CurrentLevelStep;
        var registered = questionPointsSet.Count;
        Assert.Same(_world.Level(1), first.Level);
        Assert.Same(LoopServices.Current.Find<LevelSession>(), first);

        // Entered directly instead of through Play, which would run frames: the asserts below need
        // the new session's starting values, before the scene has registered any question point.
        EnterLevel(_world.Level(1));
        var second = Session;

        Assert.NotSame(first, second);
        Assert.Equal((LevelState.EnteringScene, 0, 0, -1), (CurrentLevelState, CurrentLevelStep, questionPointsSet.Count, CurrentFeatureIndex));
        // The last session is left as it was for the flows still finishing over the old scene.
        Assert.Equal((answeredStep, registered), (first.Step, first.QuestionPoints.Count));

        _world.Until(() => CurrentLevelState == LevelState.QuestionPending && LevelRootScript.Instance?.main is not null, "the level again");
        Assert.Same(second, Session);
        Assert.Equal((1, 1, 0), (CurrentLevelStage, CurrentLevelQuestion, CurrentLevelStep));
    }

    [Fact]
    public void The_session_goes_with_its_level_scene_and_a_question_change_reaches_only_the_level_played()
    {
        _world.Play(1);
        var changes = 0;
        OnQuestionChange += Count;
        var played = Session;

        EngineObject.Destroy(_world.Root.SceneObject);
        _world.Step(2);

        Assert.Null(LoopServices.Current.Find<LevelSession>());
        Assert.Null(CurrentLevel);
        Assert.Equal(LevelState.EnteringScene, CurrentLevelState);
        // With the level gone, this Session is not the one Count was subscribed on, so the count
        // stays 0; raising it on the kept session brings it to 1.
        Session.RaiseQuestionChanged();
        Assert.Equal(0, changes);
        played.RaiseQuestionChanged();
        Assert.Equal(1, changes);

        void Count() => changes++;
    }
}

/*
 * Checks when BehaviourInit runs its set-up and what happens if it throws. Counted records the
 * frame of each set-up, and the tests step a GameHost frame by frame to see whether and when an
 * entry appears. Set-up depends on where the object lives: it needs a scene with more than one
 * root, so most tests create a second root first.
 */
using Tessamoor.Engine.Core;
using Tessamoor.Game.Core;

namespace Tessamoor.Game.Tests.Core;

public sealed class BehaviourInitTests : IDisposable
{
    private readonly GameHost _game = new();

    public void Dispose() => _game.Dispose();

    public sealed class Counted : BehaviourInit
    {
        public List<long> Initialized { get; } = [];

        public bool Throw { get; set; }

        protected override void Initialize()
        {
            if (Throw)
            {
                throw new InvalidOperationException("set-up failed");
            }

            // Records the frame number and not just a count, so a test can check both how often
            // and when set-up ran.
            Initialized.Add(Engine.Loop.GameLoop.RequireCurrent.Clock.FrameCount);
        }
    }

    [Fact]
    public void Set_up_runs_one_frame_after_creation_in_a_scene_with_several_roots()
    {
        _game.Step();
        _ = new SceneObject("other root");
        var behaviour = new SceneObject("owner").AddComponent<Counted>();

        _game.StepFrames(3);

        // Three frames were stepped, yet there is a single entry, so set-up isn't repeated.
        Assert.Equal([2L], behaviour.Initialized);
    }

    [Fact]
    public void An_object_that_is_its_scenes_only_root_is_never_set_up()
    {
        var scene = _game.Host.Scenes.CreateScene("Lonely");
        // New objects go to the active scene, so this makes the next one the only root there.
        _game.Host.Scenes.SetActiveScene(scene);
        var behaviour = new SceneObject("alone").AddComponent<Counted>();

        _game.StepFrames(3);

        Assert.Equal(1, scene.RootCount);
        Assert.Empty(behaviour.Initialized);
    }

    [Fact]
    public void A_behaviour_held_in_a_template_is_never_set_up_but_its_clone_is()
    {
        // Gives the clone's scene a second root; without it the clone would be left out too and
        // the test would prove nothing.
        _ = new SceneObject("another root");
        var template = SceneObject.CreateDetached("template");
        var held = template.AddComponent<Counted>();

        _game.StepFrames(2);
        var clone = EngineObject.Instantiate(held);
        _game.StepFrames(2);

        Assert.Empty(held.Initialized);
        Assert.Single(clone.Initialized);
    }

    [Fact]
    public void A_throwing_set_up_goes_to_standard_output_and_not_to_the_dispatcher()
    {
        using var log = new Engine.Logging.CaptureSink();
        var output = new StringWriter();
        var original = Console.Out;
        Console.SetOut(output);
        try
        {
            _ = new SceneObject("root a");
            // Throw is set after AddComponent, which works because set-up waits for a later frame.
            new SceneObject("root b").AddComponent<Counted>().Throw = true;
            _game.StepFrames(2);
        }
        finally
        {
            // Console.Out is shared by the whole process, so it is restored even if a step throws.
            Console.SetOut(original);
        }

        Assert.Contains("set-up failed", output.ToString(), StringComparison.Ordinal);
        Assert.DoesNotContain(log.Entries, e => e.Level == Engine.Logging.LogLevel.Error);
    }
}

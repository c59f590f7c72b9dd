using Tessamoor.Game.Level;
using Tessamoor.Game.Stats;
using static Tessamoor.Game.Level.LevelManager;

namespace Tessamoor.Game.Tests.Level;

public sealed class LevelPlayTests : IDisposable
{
    private readonly LevelWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Entering_a_new_level_charges_stamina_once_builds_it_in_the_window_and_waits_for_the_first_question()
    {
        var before = _world.Stamina;
        _world.Play(1);

        Assert.Equal(before - _world.Config.LevelStaminaCost, _world.Stamina);
        Assert.True(_world.Level(1).Played);
        Assert.Equal((1, 1, 0, 2), (CurrentLevelStage, CurrentLevelQuestion, CurrentLevelStep, CurrentLevelMaxStep));
        Assert.Equal("fx1", LastEnterLevel);
        Assert.Single(_world.EventNames, "KVRM-Levelact_start");
        Assert.True(_world.Find("1/s1-q1-step1").ActiveSelf);
        Assert.False(_world.Find("1/s1-q2-step1").ActiveSelf);
        Assert.False(_world.Find("2").ActiveSelf);

        // The picture at home is exactly as wide as the window: 0.45 of the camera's height.
        var window = _world.Root.root!.SceneObject.GetComponent<Tessamoor.Engine.Rendering.SpriteRenderer>()!;
        Assert.Equal(9.6f * 0.9f, window.Bounds.Size.X, 3);
        Assert.Equal(9.6f * 0.9f / 21.6f, LevelRootScript.MainScale.X, 4);
    }
}

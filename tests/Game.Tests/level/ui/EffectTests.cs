/*
 * Plays the tap and tip effects from their shipped templates and checks scale, colour, shader
 * progress and position at chosen moments of game time. Each test gets its effect from the Effect
 * helper, starts it, steps the world's clock and reads the component's state. Time moves in frames
 * of 0.05 seconds, so the checks sit at moments where a phase is clearly under way or over, not on
 * its exact edge.
 */
using System.Numerics;
using Tessamoor.Engine.Core;
using Tessamoor.Game.Level;

namespace Tessamoor.Game.Tests.Level.UI;

public sealed class EffectTests : IDisposable
{
    private readonly LevelUiWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Loads the named template, stepping frames until it has arrived, then activates a copy and
    /// returns its T component.
    /// </summary>
    private T Effect<T>(string name)
        where T : Component
    {
        var handle = _world.Loader.LoadAssetAsync<SceneObject>($"Assets/Prefab/LevelUI/Effects/{name}.template.json");
        LoopSteps.StepUntil(_world.Host, () => handle.IsDone);
        var effect = EngineObject.Instantiate(handle.Result!);
        effect.SetActive(true);
        return effect.GetComponent<T>()!;
    }

    [Fact]
    public void A_correct_tap_effect_on_a_tiny_spot_is_never_drawn_below_scale_one_and_closes_its_circle()
    {
        var effect = Effect<FindItemEffectSubCell>("CorrectEffect");
        var signals = new List<double>();
        var start = _world.Time;

        // The requested scale of about 0.67 is below one, so the effect must be drawn at 1. The
        // subscription records the time of every signal.
        effect.Show(new Vector3(1f / 1.5f, 1f / 1.5f, 1f), new Vector3(2, 3, 0), AutoRePooled: false).Subscribe(_ => signals.Add(_world.Time));
        Assert.Equal(new Vector3(1, 1, 1), effect.Transform.LocalScale);
        Assert.Equal(new Vector3(2, 3, 0), effect.Transform.Position);
        Assert.Equal(0f, effect.circleImg!.Material.GetFloat("_Progress"));
        _world.StepUntil(start + 0.3);

        Assert.Equal(1f, effect.circleImg.Material.GetFloat("_Progress"));
        // The circle is closed by 0.3 seconds, but the signal must come later, by 0.6.
        Assert.Empty(signals);
        _world.StepUntil(start + 0.6);
        Assert.Single(signals);
    }

    [Fact]
    public void A_larger_spot_keeps_its_own_scale()
    {
        var effect = Effect<FindItemEffectSubCell>("CorrectEffect");

        effect.Show(new Vector3(3f, 1.2f, 1f), Vector3.Zero, AutoRePooled: true);

        Assert.Equal(new Vector3(3f, 1.2f, 1f), effect.Transform.LocalScale);
    }

    [Fact]
    public void A_wrong_tap_draws_its_circle_then_the_cross()
    {
        var effect = Effect<WrongEffectSubCell>("WrongEffect");
        var start = _world.Time;

        effect.Show(Vector3.Zero, 1f);
        Assert.Equal(0f, effect.X1!.Color.A);
        _world.StepUntil(start + 1.2);
        Assert.Equal(1f, effect.Circle!.Material.GetFloat("_Progress"));
        // At 1.2 seconds X2 has begun to appear while X1 is still fully transparent; by 1.8 both
        // are opaque.
        Assert.True(effect.X2!.Color.A > 0f && effect.X1.Color.A == 0f, "the second stroke comes first");
        _world.StepUntil(start + 1.8);

        Assert.Equal((1f, 1f), (effect.X1.Color.A, effect.X2.Color.A));
    }

    [Fact]
    public void A_tip_marker_already_circling_keeps_circling_its_old_target()
    {
        var marker = Effect<TipItemEffectSubCell>("TipEffect");
        var first = new SceneObject("First").Transform;
        var second = new SceneObject("Second").Transform;
        second.Position = new Vector3(50, 50, 0);

        // Both calls fall in one frame, so the second Show meets a marker that is already circling
        // and must leave its target alone.
        _world.InFrame(() => { marker.Show(first); marker.Show(second); return 0; });
        _world.Step(10);

        Assert.Same(first, marker.transStep);
        // The targets lie about 70 units apart, so a marker at the radius from one cannot pass for
        // circling the other.
        Assert.True(Math.Abs(Vector3.Distance(marker.Transform.Position, first.Position) - TipItemEffectSubCell.rotateRedius) < 1e-3);
    }

    [Fact]
    public void A_stopped_tip_marker_can_circle_a_new_target()
    {
        var marker = Effect<TipItemEffectSubCell>("TipEffect");
        var first = new SceneObject("First").Transform;
        var second = new SceneObject("Second").Transform;
        second.Position = new Vector3(50, 50, 0);

        // The Stop between the two calls frees the marker, so here the second target wins.
        _world.InFrame(() => { marker.Show(first); marker.Stop(); marker.Show(second); return 0; });
        _world.Step(10);

        Assert.Same(second, marker.transStep);
        Assert.True(Math.Abs(Vector3.Distance(marker.Transform.Position, second.Position) - TipItemEffectSubCell.rotateRedius) < 1e-3);
    }
}

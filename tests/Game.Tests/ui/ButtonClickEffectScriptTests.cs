/*
 * Drives a button effect with a simulated pointer and checks its scale, pivot and click sound.
 * Button prepares an object while it is inactive and then activates it. The tests press at Centre,
 * use Hold to keep the pointer down for a number of frames, and release. Sounds are counted in
 * _clicks through the static ClickSound delegate, and scales are read from the element's
 * transform.
 */
using System.Numerics;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Loop;
using Tessamoor.Engine.Rendering;
using Tessamoor.Engine.Tweens;
using Tessamoor.Engine.UI;
using Tessamoor.Game.UI;

namespace Tessamoor.Game.Tests.UI;

public sealed class ButtonClickEffectScriptTests : IDisposable
{
    private const float Frame = HeadlessHost.DefaultDelta;
    private static readonly Vector2 Centre = new(540f, 960f);

    private readonly UiWorld _ui = new();
    private int _clicks;

    public ButtonClickEffectScriptTests()
    {
        // ClickSound is static, while xUnit makes a new test instance per case. Setting it here
        // points the sound at this instance's counter, which starts at zero.
        ButtonClickEffectScript.ClickSound = () => _clicks++;
    }

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// The callback runs before activation, so settings such as originScale and playClickAnim are
    /// in place when the effect first becomes active.
    /// </summary>
    private ButtonClickEffectScript Button(Vector2? pivot = null, Action<ButtonClickEffectScript>? configure = null)
    {
        var rect = _ui.Rect("Button", new Vector2(200f, 100f), active: false);
        if (pivot is { } p)
        {
            rect.Pivot = p;
            rect.AnchoredPosition = Vector2.Zero;
        }

        rect.SceneObject.AddComponent<Image>();
        var effect = rect.SceneObject.AddComponent<ButtonClickEffectScript>();
        configure?.Invoke(effect);
        rect.SceneObject.SetActive(true);
        return effect;
    }

    /// <summary>
    /// Each move to the same point passes one frame with the pointer still down, so a press
    /// followed by Hold(2) makes three held frames.
    /// </summary>
    private void Hold(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            _ui.Pointer.MoveTo(Centre);
        }
    }

    // The press frame counts: 3 frames is 0.05 s, 60 frames is 1 s.
    [Theory]
    [InlineData(3, false)]
    [InlineData(60, true)]
    public void The_spring_back_starts_at_the_release_from_the_scale_reached_so_far(int framesHeld, bool fullyGrown)
    {
        var effect = Button();
        var scale = () => effect.Transform.LocalScale.X;

        _ui.Pointer.Press(Centre);
        Assert.Equal(1, _clicks);
        Hold(framesHeld - 1);
        var reached = scale();
        if (fullyGrown)
        {
            Assert.Equal(1.1f, reached, 4);
        }
        else
        {
            Assert.InRange(reached, 1.01f, 1.099f);
        }

        _ui.Pointer.Release(Centre);

        // The release has already run one frame of the 0.4 s spring, so the expected scale lies
        // Frame / 0.4, about 0.042, along the OutElastic curve from the reached scale to 1.
        // Starting from 1.1 after a short press would fail here.
        var expected = reached + ((1f - reached) * EaseCurves.Evaluate(Ease.OutElastic, Frame / 0.4f));
        Assert.Equal(expected, scale(), 4);
        // Thirty frames are 0.5 s, which is longer than the 0.4 s spring.
        _ui.Game.StepFrames(30);
        Assert.Equal(1f, scale(), 4);
        Assert.Equal(1, _clicks);
    }

    [Fact]
    public void While_held_the_element_grows_to_its_pressed_scale_and_stays_there()
    {
        var effect = Button(configure: e =>
        {
            e.originScale = new Vector3(2f, 2f, 1f);
            e.clickScaleModulus = 1.5f;
        });

        _ui.Pointer.Press(Centre);
        Hold(30);

        // The pressed scale is originScale times clickScaleModulus on all three axes: (2, 2, 1) x
        // 1.5 = (3, 3, 1.5).
        Assert.Equal(new Vector3(3f, 3f, 1.5f), effect.Transform.LocalScale);
        _ui.Pointer.Release(Centre);
        _ui.Game.StepFrames(30);
        Assert.Equal(new Vector3(2f, 2f, 1f), effect.Transform.LocalScale);
    }

    [Fact]
    public void Without_the_click_sound_the_element_still_animates()
    {
        var effect = Button(configure: e => e.playClickSound = false);

        _ui.Pointer.Press(Centre);
        Hold(10);

        Assert.Equal(0, _clicks);
        Assert.True(effect.Transform.LocalScale.X > 1.05f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_pivot_moves_to_the_centre_without_moving_the_element(bool playClickAnim)
    {
        var rect = _ui.Rect("Button", new Vector2(200f, 100f), active: false);
        rect.Pivot = new Vector2(0f, 1f);
        rect.AnchoredPosition = new Vector2(30f, 40f);
        var before = rect.LocalPosition;
        var placeBefore = rect.WorldRect;
        rect.SceneObject.AddComponent<Image>();
        rect.SceneObject.AddComponent<ButtonClickEffectScript>().playClickAnim = playClickAnim;

        rect.SceneObject.SetActive(true);

        Assert.Equal(new Vector2(0.5f, 0.5f), rect.Pivot);
        // Going from pivot (0, 1) to (0.5, 0.5) on a 200 x 100 rectangle shifts the position by
        // half the width right and half the height down, (100, -50). That shift is what keeps the
        // world rectangle unchanged, and it happens with the animation on or off.
        Assert.Equal(before + new Vector3(100f, -50f, 0f), rect.LocalPosition);
        Assert.Equal(placeBefore, rect.WorldRect);
    }

    [Fact]
    public void Without_the_click_animation_a_press_neither_animates_nor_sounds()
    {
        var effect = Button(configure: e => e.playClickAnim = false);

        _ui.Pointer.Press(Centre);
        Hold(10);
        _ui.Pointer.Release(Centre);

        Assert.Equal(Vector3.One, effect.Transform.LocalScale);
        // playClickSound was left alone here, so turning off the animation is enough to silence
        // the click.
        Assert.Equal(0, _clicks);
    }

    [Fact]
    public void On_an_object_without_a_ui_graphic_it_does_nothing()
    {
        var rect = _ui.Rect("Bare", new Vector2(200f, 100f));
        rect.Pivot = Vector2.Zero;
        rect.SceneObject.AddComponent<ButtonClickEffectScript>();
        var sprite = new SceneObject("Sprite");
        sprite.AddComponent<SpriteRenderer>();
        sprite.AddComponent<ButtonClickEffectScript>();

        _ui.Pointer.Press(Centre);
        Hold(10);

        // The pivot staying at zero shows that the centring step was skipped too, not just the
        // press response.
        Assert.Equal(Vector2.Zero, rect.Pivot);
        Assert.Equal(Vector3.One, rect.LocalScale);
        Assert.Equal(0, _clicks);
    }

    [Fact]
    public void Destroying_the_element_stops_its_scale_tweens()
    {
        var effect = Button();
        _ui.Pointer.Press(Centre);

        EngineObject.Destroy(effect.SceneObject);
        // The tween is checked after one more frame, once the destruction has been carried out.
        _ui.Game.Step();

        Assert.False(TweenRunner.Default.IsTweening(effect.Transform));
    }
}

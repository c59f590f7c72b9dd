/*
 * Pins down when each kind of activation animation starts to act. Make builds an inactive object
 * with the parts its kind needs, and the tests then call SetActive(true) and either drop the
 * returned stream or subscribe to it late. The canvas kind works from the call itself, while the
 * tween, clip and fade kinds do nothing until someone subscribes, so a caller that ignores their
 * stream shows nothing.
 */
using System.Numerics;
using Tessamoor.Engine.Animation;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.UI;
using Tessamoor.Game.UI;
using ClipPlayer = Tessamoor.Engine.Animation.Animation;

namespace Tessamoor.Game.Tests.UI;

/// <summary>Which kinds act when SetActive is called and which only when its stream is subscribed.</summary>
public sealed class ActivationTimingTests : IDisposable
{
    private readonly UiWorld _ui = new();

    public void Dispose() => _ui.Dispose();

    private ActivationAnimationControllerBase Make(string kind)
    {
        var obj = _ui.Rect(kind, new Vector2(100f, 100f), active: false).SceneObject;
        ActivationAnimationControllerBase animation;
        switch (kind)
        {
            case "tween":
                animation = obj.AddComponent<ActivationAnimationWithTween>();
                break;
            case "clip":
                var player = obj.AddComponent<ClipPlayer>();
                // Turned off so that the clip is started by the activation animation and not by
                // the object becoming active.
                player.playAutomatically = false;
                player.clip = new AnimationClip { length = 0.2f };
                var clipAnimation = obj.AddComponent<BuildInAnimActivationAnimation>();
                clipAnimation.anim = player;
                animation = clipAnimation;
                break;
            case "canvas":
                obj.AddComponent<CanvasGroup>();
                var canvas = obj.AddComponent<CanvasActivationAnimation>();
                canvas.duration = 0.2f;
                animation = canvas;
                break;
            // Catches "fade" and also any other string, so a new kind needs its own case above or
            // it will be tested as a fade.
            default:
                obj.AddComponent<Image>();
                var fade = obj.AddComponent<FadeActivationAnimation>();
                fade.fadeType = FadeActivationAnimation.FadeType.Image;
                animation = fade;
                break;
        }

        _ui.Game.Step();
        return animation;
    }

    [Theory]
    [InlineData("tween", false)]
    [InlineData("clip", false)]
    [InlineData("canvas", true)]
    [InlineData("fade", false)]
    public void Showing_without_subscribing_activates_only_the_canvas_kind(string kind, bool activated)
    {
        var animation = Make(kind);

        _ = animation.SetActive(true);
        // One second is well beyond the 0.2 seconds given to the clip and canvas kinds, so an
        // object that is still inactive was not merely slow.
        _ui.StepToTime(_ui.Time + 1.0);

        Assert.Equal(activated, animation.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The canvas kind is left out because it has already acted by the time the call returns.
    /// </summary>
    [Theory]
    [InlineData("tween")]
    [InlineData("clip")]
    [InlineData("fade")]
    public void The_stream_acts_at_subscription_not_at_the_call(string kind)
    {
        var animation = Make(kind);
        var stream = animation.SetActive(true);
        // The wait between call and subscription would expose a kind that started early.
        // Afterwards the object must be active as soon as Subscribe returns, with no frame
        // stepped.
        _ui.StepToTime(_ui.Time + 1.0);

        stream.Subscribe();

        Assert.True(animation.SceneObject.ActiveSelf);
    }
}

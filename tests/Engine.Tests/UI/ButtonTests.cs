/*
 * Checks a button's clicks, listeners, state tints and cloning by calling its pointer handlers
 * directly, without an event system. The constructor puts the button on an image and registers one
 * listener that counts into _clicks, so expected counts include that listener. Scene time moves
 * only where a fade is being tested.
 */
using System.Numerics;
using Tessamoor.Engine.Events;
using Tessamoor.Engine.UI;

namespace Tessamoor.Engine.Tests.UI;

public sealed class ButtonTests : IDisposable
{
    private static readonly PointerEventData Left = new() { Button = PointerButton.Left };
    private readonly UiScene _ui = new();
    private readonly Image _image;
    private readonly Button _button;
    private int _clicks;

    public ButtonTests()
    {
        _image = _ui.Add<Image>("button", new Vector2(100f, 100f));
        _button = _image.SceneObject.AddComponent<Button>();
        // With no fade a tint is applied at once, so tests can read the colour without stepping
        // the scene.
        _button.Colors = ColorBlock.Default with { FadeDuration = 0f };
        _button.OnClick.AddListener(() => _clicks++);
    }

    public void Dispose() => _ui.Dispose();

    [Fact]
    public void A_click_invokes_listeners_and_the_stream_only_while_interactable()
    {
        var streamed = 0;
        using var subscription = _button.OnClickAsObservable().Subscribe(_ => streamed++);

        _button.OnPointerClick(Left);
        Assert.Equal((1, 1), (_clicks, streamed));

        _button.Interactable = false;
        _button.OnPointerClick(Left);
        Assert.Equal(1, _clicks);

        _button.Interactable = true;
        // The button itself is interactable again here, but a group above it is not, and that must
        // block Press as well.
        _ui.Root.SceneObject.AddComponent<CanvasGroup>().Interactable = false;
        _button.Press();
        Assert.Equal(1, _clicks);
    }

    [Fact]
    public void A_removed_listener_is_not_called()
    {
        var other = 0;
        void Count() => other++;
        _button.OnClick.AddListener(Count);
        // Removal works because both delegates made from the same local function compare equal.
        _button.OnClick.RemoveListener(Count);

        _button.Press();

        Assert.Equal((1, 0), (_clicks, other));
    }

    [Fact]
    public void Pressing_tints_the_target_graphic_and_releasing_restores_it()
    {
        _button.OnPointerDown(Left);
        Assert.Equal(ColorBlock.Default.Pressed, _image.TintColor);
        Assert.Equal(Selectable.SelectionState.Pressed, _button.CurrentState);

        _button.OnPointerUp(Left);
        Assert.Equal(Color.White, _image.TintColor);

        _button.Interactable = false;
        Assert.Equal(ColorBlock.Default.Disabled, _image.TintColor);
    }

    [Fact]
    public void A_tint_with_a_fade_reaches_its_colour_after_the_fade_time()
    {
        _button.Colors = ColorBlock.Default with { FadeDuration = 0.1f };
        _button.OnPointerDown(Left);
        // Half of the 0.1 second fade: the red channel must have left white but not yet arrived at
        // the pressed colour. Three more steps run past the end of the fade.
        _ui.Host.Step(0.05f);
        Assert.InRange(_image.TintColor.R, ColorBlock.Default.Pressed.R + 0.01f, 0.99f);

        _ui.Host.StepFrames(3, 0.05f);
        Assert.Equal(ColorBlock.Default.Pressed, _image.TintColor);
    }

    [Fact]
    public void A_clone_has_its_own_listeners()
    {
        var clone = Tessamoor.Engine.Core.EngineObject.Instantiate(_button, _ui.Root);

        clone.Press();

        Assert.Equal(0, _clicks);
        // The listener added in the constructor stays with the source button and is not carried
        // over to the clone.
        Assert.Equal(0, clone.OnClick.ListenerCount);
    }
}

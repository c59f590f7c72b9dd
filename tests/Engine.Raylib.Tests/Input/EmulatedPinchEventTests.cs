/*
 * Feeds wheel and right-button gestures to a PinchEmulator, passes its touches to the engine's
 * input and steps a headless host, so presses and clicks come out of the event system itself. The
 * constructor builds the scene this needs: a main camera with a raycaster, an event system and a
 * large collider with a ClickCounter. In each frame the theory updates the emulator, then
 * publishes the touches with BeginFrame, then steps the host, which reads what was just published.
 */
using System.Numerics;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Events;
using Tessamoor.Engine.Input;
using Tessamoor.Engine.Loop;
using Tessamoor.Engine.Physics2D;
using Tessamoor.Engine.Raylib.Input;
using Tessamoor.Engine.Rendering;

namespace Tessamoor.Engine.Raylib.Tests.Input;

/// <summary>The emulated fingers go through the real event system, over an object that counts its clicks.</summary>
public sealed class EmulatedPinchEventTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly PinchEmulator _pinch = new();
    private readonly Touch[] _touches = new Touch[2];
    private readonly ClickCounter _counter;
    private readonly Camera _camera;

    public EmulatedPinchEventTests()
    {
        var cameraObject = new SceneObject("camera");
        cameraObject.Transform.Position = new Vector3(0, 0, -10);
        _camera = cameraObject.AddComponent<Camera>();
        _camera.IsMainCamera = true;
        cameraObject.AddComponent<Physics2DRaycaster>();
        new SceneObject("event system").AddComponent<EventSystem>();

        // Wide enough that both fingers of any pinch here land on it.
        var picture = new SceneObject("picture");
        var collider = picture.AddComponent<BoxCollider2D>();
        collider.Size = new Vector2(100, 100);
        collider.IsTrigger = true;
        picture.AddComponent<SpriteRenderer>();
        _counter = picture.AddComponent<ClickCounter>();
    }

    private Vector2 Centre
    {
        get
        {
            var screen = _camera.WorldToScreenPoint(Vector3.Zero);
            return new Vector2(screen.X, screen.Y);
        }
    }

    public static TheoryData<string, float[], bool[]> Gestures() => new()
    {
        { "one wheel notch up", [1f], [] },
        { "one wheel notch down", [-1f], [] },
        { "three notches in a row", [1f, 1f, 1f], [] },
        { "a right click that never moves", [], [true, true, true] },
    };

    [Theory]
    [MemberData(nameof(Gestures))]
    public void An_emulated_pinch_zooms_without_tapping_what_lies_under_its_fingers(string what, float[] notches, bool[] rightHeld)
    {
        // NaN means that no two-finger frame has been seen yet; the first one sets the span that
        // later spans are compared with.
        var began = float.NaN;
        var widest = 0f;
        // One notch needs WheelIdleFrames + 3 frames: the fingers begin in frame 0, move in frame
        // 1, are cancelled in frame WheelIdleFrames + 1 and are gone in the next. The loop runs
        // WheelIdleFrames + 5.
        var frames = notches.Length + rightHeld.Length + PinchEmulator.WheelIdleFrames + 4;
        for (var i = 0; i < frames; i++)
        {
            // Past the end of its array each input is at rest, which lets the gesture finish.
            var wheel = i < notches.Length ? notches[i] : 0f;
            var right = i < rightHeld.Length && rightHeld[i];
            var count = _pinch.Update(Centre, right, wheel, _touches);
            if (count == 2)
            {
                var span = Vector2.Distance(_touches[0].Position, _touches[1].Position);
                began = float.IsNaN(began) ? span : began;
                // The absolute difference lets a closing pinch count as movement too.
                widest = MathF.Max(widest, MathF.Abs(span - began));
            }

            // The slice follows the count, so touches left in the reused array from an earlier
            // frame are not passed on.
            InputSource.Current.BeginFrame(new InputState { PointerPosition = Centre, Touches = _touches.AsSpan(0, count) });
            _host.StepFrames(1);
        }

        Assert.False(_pinch.IsActive, $"{what}: the fingers never lifted.");
        // Zero clicks would prove nothing if the fingers had missed the picture, so a press from
        // each finger is required first.
        Assert.True(_counter.Presses >= 2, $"{what}: the fingers never reached the picture ({_counter.Presses} presses).");
        Assert.Equal(0, _counter.Clicks);
        if (notches.Length > 0)
        {
            Assert.True(widest > 1f, $"{what}: the fingers never moved apart from where they began, so a pinch measured from its start does not zoom.");
        }
    }

    public void Dispose() => _host.Dispose();

    private sealed class ClickCounter : Behaviour, IPointerDownHandler, IPointerClickHandler
    {
        public int Presses { get; private set; }

        public int Clicks { get; private set; }

        public void OnPointerDown(PointerEventData eventData) => Presses++;

        public void OnPointerClick(PointerEventData eventData) => Clicks++;
    }
}

/*
 * Drives the started game frame by frame with made-up gamepad states and checks the pointer, the
 * panels and the level picture. The nested Pad passes each state to InputSource together with a
 * resting mouse, steps the world once and remembers whether a wrong tap ever showed. SteerTo and
 * Press are built on that one Frame method, so all pad input takes the same path. For zoom and
 * drag, the helpers convert between screen points and the picture's own coordinates. The tests
 * must reach the start screen, or the level, before they use the pad.
 */
using System.Numerics;
using Tessamoor.Engine.Input;
using Tessamoor.Engine.Rendering;
using Tessamoor.Engine.UI;
using Tessamoor.Game.Assets;
using Tessamoor.Game.Level;
using Tessamoor.Game.UI.Panels;

namespace Tessamoor.App.Tests;

/// <summary>
/// The real game played with a gamepad through the input source, as the window reports a pad: the left stick steers
/// the cursor, A taps, B goes back, the triggers zoom about the cursor and the right stick drags the picture.
/// </summary>
public sealed class GamepadTests
{
    // Game pixels, y up: where the mouse rests untouched, lv02's dialogue box and the clock on its tower.
    private static readonly Vector2 Mouse = new(540f, 960f);
    private static readonly Vector2 DialogueBox = new(540f, 330f);
    private static readonly Vector2 TowerClock = new(667f, 1170f);

    [Fact]
    public async Task The_stick_steers_the_cursor_to_the_gear_A_opens_the_settings_B_closes_them_and_the_mouse_takes_the_pointer_back()
    {
        await using var world = await StartupWorld.StartAsync(StartupWorld.RemoteRootWith(StartupWorld.NoRealNameConfiguration));
        world.ToReadyStartScreen();
        var pad = new Pad(world);
        var panel = world.Panel<SettingPanelScript>();
        // A connected pad at rest must not bring up a cursor; it appears only once the pad is
        // used.
        pad.Frame(default);
        Assert.Null(InputSource.Current.GamepadCursor);

        var gear = Centre(world.Manager._startPanelInfo.PanelRoot!.Child("Settings").GetComponent<Button>()!);
        pad.SteerTo(gear);
        // SteerTo stops within 4 pixels of its target, so 8 leaves some room for the last
        // movement.
        Assert.True(Vector2.Distance(InputSource.Current.GamepadCursor!.Value, gear) < 8f, $"The cursor stopped at {InputSource.Current.GamepadCursor}, not at the gear {gear}.");
        Assert.Equal(InputSource.Current.GamepadCursor, InputSource.Current.PointerPosition);

        pad.Press(a: true);
        world.Until(() => world.Shown(panel.SceneObject), "the settings opened by A");
        world.Seconds(0.6);
        pad.Press(a: false);
        world.Until(() => !world.Shown(panel.SceneObject), "the settings closed by B");

        // The pointer has to jump to the mouse's new place, not carry on from where the pad's
        // cursor stood.
        pad.MoveMouse(Mouse + new Vector2(40f, 0f));
        Assert.Null(InputSource.Current.GamepadCursor);
        Assert.Equal(Mouse + new Vector2(40f, 0f), InputSource.Current.PointerPosition);
    }

    [Fact]
    public async Task In_a_level_A_moves_the_dialogue_on_a_trigger_zooms_about_the_cursor_and_the_right_stick_drags_the_picture()
    {
        await using var world = await StartupWorld.StartAsync(StartupWorld.RemoteRootWith(StartupWorld.NoRealNameConfiguration));
        using var opening = new LevelOpening("lv02");
        world.ToReadyStartScreen();
        world.Until(() => LevelOpening.LevelShown, "lv02 shown");
        var pad = new Pad(world);

        pad.SteerTo(DialogueBox);
        // At most 20 taps, 0.7 seconds apart. The loop also ends when the taps run out, so the
        // state is asserted afterwards.
        for (var i = 0; i < 20 && LevelManager.CurrentLevelState != LevelManager.LevelState.QuestionPending; i++)
        {
            pad.Press(a: true);
            world.Seconds(0.7);
        }
        Assert.Equal(LevelManager.LevelState.QuestionPending, LevelManager.CurrentLevelState);
        Assert.False(pad.SawWrongTap, "A pad's tap or drag counted as a wrong tap.");

        pad.SteerTo(TowerClock);
        var picture = LevelRootScript.Instance!.main!.Transform;
        var scale = picture.LocalScale.X;
        // Remembers the spot in the picture's own coordinates, which stay the same while the
        // picture is scaled or moved.
        var under = PicturePointUnder(picture, InputSource.Current.GamepadCursor!.Value);
        // Thirty frames of a sixtieth of a second hold the trigger for half a second; the idle
        // frame and extra step after it come before anything is measured.
        for (var i = 0; i < 30; i++)
            pad.Frame(new GamepadState { RightTrigger = 1f });
        pad.Frame(default);
        world.Step();
        Assert.True(picture.LocalScale.X > scale * 1.3f, $"The trigger left the picture at {picture.LocalScale.X / scale:0.00} times its size.");
        var cursor = InputSource.Current.GamepadCursor!.Value;
        var now = ScreenOf(picture, under);
        // Tells zooming about the cursor from zooming about the picture's middle: at 1.3 times, a
        // spot 100 pixels from that middle would move 30 pixels, far beyond the 3 allowed.
        Assert.True(Vector2.Distance(now, cursor) < 3f, $"The spot of the picture that was under the cursor at {cursor} is now at {now}.");

        var before = picture.Position;
        for (var i = 0; i < 20; i++)
            pad.Frame(new GamepadState { RightStick = new Vector2(1f, 0f) });
        pad.Frame(default);
        world.Step();
        Assert.True(picture.Position.X > before.X + 1f, $"The right stick did not drag the picture right: {before} to {picture.Position}.");
        Assert.False(pad.SawWrongTap, "A pad's tap or drag counted as a wrong tap.");
    }

    private static Vector2 Centre(Engine.Core.Component element)
    {
        // Works for UI elements only, since the cast throws on any other transform. A rectangle at
        // X 100 with width 60 gives 130.
        var rect = ((RectTransform)element.Transform).WorldRect;
        return new Vector2(rect.X + (rect.Width / 2f), rect.Y + (rect.Height / 2f));
    }

    /// <summary>
    /// Looked up anew at each use, with the main camera as fallback while no scene camera is set.
    /// Both conversions below go through it, so they are inverses of each other.
    /// </summary>
    private static Camera View => SceneReferenceController.SceneCamera ?? Camera.Main!;

    private static Vector3 PicturePointUnder(Engine.Core.Transform picture, Vector2 screen) =>
        picture.InverseTransformPoint(View.ScreenToWorldPoint(new Vector3(screen, 0f)));

    private static Vector2 ScreenOf(Engine.Core.Transform picture, Vector3 local)
    {
        var screen = View.WorldToScreenPoint(picture.TransformPoint(local));
        return new Vector2(screen.X, screen.Y);
    }

    /// <summary>A pad in a player's hands, reported each frame with the mouse resting where it was.</summary>
    private sealed class Pad(StartupWorld world)
    {
        /// <summary>
        /// Sent unchanged with every frame until MoveMouse sets it, so that a mouse lying still
        /// does not take the pointer from the pad.
        /// </summary>
        private Vector2 _mouse = Mouse;

        /// <summary>
        /// The state is passed by value and completed here, so callers can hand over default for a
        /// connected pad with nothing pressed. The input has to be set before the step that is to
        /// react to it.
        /// </summary>
        public void Frame(GamepadState pad)
        {
            pad.Connected = true;
            pad.Seconds = 1f / 60f;
            InputSource.Current.BeginFrame(new InputState { PointerPosition = _mouse, Gamepad = pad });
            world.Step();
            // Collected after each frame and never reset, because the wrong-click state may have
            // passed again by the time a test looks.
            SawWrongTap |= LevelManager.CurrentLevelState == LevelManager.LevelState.WrongClick;
        }

        public bool SawWrongTap { get; private set; }

        /// <summary>Pushes the stick towards the target, gently once near, until the cursor is on it.</summary>
        public void SteerTo(Vector2 target)
        {
            // Up to 600 frames, ten seconds of play, before the test fails below.
            for (var i = 0; i < 600; i++)
            {
                // Until the pad has a cursor of its own, the way is measured from the mouse.
                var cursor = InputSource.Current.GamepadCursor ?? _mouse;
                var way = target - cursor;
                // Has to come before the normalising, which gives no usable direction when the
                // distance is zero.
                if (way.Length() < 4f)
                    return;
                // Full push beyond 120 pixels, half within, so the cursor does not shoot past.
                // With (60, 80) to go the length is 100 and the stick reads (0.3, 0.4).
                Frame(new GamepadState { LeftStick = Vector2.Normalize(way) * (way.Length() > 120f ? 1f : 0.5f) });
            }
            Assert.Fail($"The cursor never reached {target}: it is at {InputSource.Current.GamepadCursor}.");
        }

        /// <summary>A press and release of A (or B) over two frames.</summary>
        public void Press(bool a)
        {
            // False means B, not "no button". The idle frame after it releases the button, so that
            // the next call counts as a new press.
            Frame(new GamepadState { A = a, B = !a });
            Frame(default);
        }

        public void MoveMouse(Vector2 to)
        {
            _mouse = to;
            Frame(default);
        }
    }
}

using Tessamoor.Contracts;
using System.Numerics;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Loop;
using Tessamoor.Engine.Platform;
using Tessamoor.Engine.Raylib.Drawing;
using Tessamoor.Engine.Raylib.Hosting;
using Tessamoor.Engine.Raylib.Tests.Support;
using Tessamoor.Engine.Rendering;

namespace Tessamoor.Engine.Raylib.Tests.Hosting;

/// <summary>
/// The host in a real window leaves a frame undrawn when its picture would equal the one on screen: a still scene is
/// shown once, a change is shown in one frame, a picture that changes once a second is drawn once a second, and the
/// game's clock goes on through all of it.
/// </summary>
[Collection(InProcessWindowCollection.Name)]
public sealed class ChangedFrameDrawingTests
{
    private const int Width = 108;
    private const int Height = 192;

    [InProcessDisplayFact]
    public void A_still_scene_draws_no_frames_a_change_draws_one_and_a_once_a_second_tick_draws_once_a_second()
    {
        var folder = Path.Combine(Path.GetTempPath(), "tessamoor-changed-frames-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var previousFolder = Application.PersistentDataPath;
        var seen = new Dictionary<string, (long Presented, long Steps, double Time)>();
        Transform? moved = null;
        try
        {
            // A window test before this one ended its game with a quit, which would end this one's at once.
            StaticState.ResetAll();
            Application.PersistentDataPath = folder;
            var options = new RaylibHostOptions
            {
                Title = "Tessamoor changed frames test",
                ReferenceWidth = Width,
                ReferenceHeight = Height,
                WindowSize = (Width, Height),
                FixedDeltaSeconds = 1f / 60f,
                // A window test may run without a window manager, where the focus is not the window's to keep.
                UnfocusedFramesPerSecond = 0,
            };
            var code = RaylibHost.Run(options, host =>
            {
                var camera = new SceneObject("Camera").AddComponent<Camera>();
                camera.OrthographicSize = 1f;
                var sprite = new SceneObject("subject").AddComponent<SpriteRenderer>();
                sprite.Sprite = Sprite.Create(new Texture("white", 2, 2, Enumerable.Repeat((byte)255, 16).ToArray()), 2f);
                moved = sprite.Transform;
                host.AddLayer(new SpriteLayer(host.Loop, host.Textures));
                var step = 0;
                host.Loop.AddPhaseHandler(FramePhase.Update, () =>
                {
                    step++;
                    var at = (host.FramesPresented, step, host.Loop.Clock.Time);
                    switch (step)
                    {
                        case 20:
                            seen["still from"] = at;
                            break;
                        case 80:
                            seen["still to"] = at;
                            moved.LocalPosition = new Vector3(0.25f, 0f, 0f);
                            break;
                        case 100:
                            seen["after the move"] = at;
                            break;
                        case > 100 and <= 280:
                            // A counter that shows whole seconds of game time, as a countdown does.
                            moved.LocalPosition = new Vector3((float)Math.Floor(host.Loop.Clock.Time) * 0.01f, 0f, 0f);
                            if (step == 101)
                                seen["ticking from"] = at;
                            if (step == 280)
                                seen["ticking to"] = at;
                            break;
                        case > 280:
                            Application.Quit();
                            break;
                    }
                });
            });
            Assert.Equal(ExitCode.Done, code);
        }
        finally
        {
            Application.PersistentDataPath = previousFolder;
            Directory.Delete(folder, recursive: true);
        }

        var (stillFrom, stillTo) = (seen["still from"], seen["still to"]);
        Assert.True(stillFrom.Presented >= 1, "The window never showed the scene.");
        Assert.Equal(stillFrom.Presented, stillTo.Presented);
        Assert.True(stillTo.Time - stillFrom.Time > 0.9, $"Game time stood still with the picture ({stillFrom.Time} to {stillTo.Time}).");
        Assert.Equal(stillTo.Presented + 1, seen["after the move"].Presented);
        // The first ticking frame moves the sprite off its earlier place; the 179 frames after it cross two or three
        // whole seconds, each drawn once.
        var ticks = seen["ticking to"].Presented - seen["ticking from"].Presented;
        Assert.InRange(ticks, 3, 4);
    }
}

using Tessamoor.Contracts.Analytics;
using System.Numerics;
using Tessamoor.Engine.Loop;
using Tessamoor.Engine.UI;
using Tessamoor.Game.Assets;
using Tessamoor.Game.Core;
using Tessamoor.Game.Level;
using Tessamoor.Game.Services.Analytics;
using UmengAnalytics = Tessamoor.Game.Services.Analytics.Umeng.Analytics;

namespace Tessamoor.App.Tests;

/// <summary>
/// The game's screens in steady state allocate nothing per frame, so a long session never collects garbage. Each
/// phase's bytes are named on failure, which is where to look.
/// </summary>
public sealed class SteadyFrameAllocationTests
{
    private const int Frames = 300;

    private const int WarmUpFrames = 120;

    [Fact]
    public async Task The_start_screen_and_the_level_selection_allocate_nothing_per_steady_frame()
    {
        await using var world = await StartupWorld.StartAsync(StartupWorld.RemoteRootWith(StartupWorld.NoRealNameConfiguration));
        world.ToReadyStartScreen();
        AssertSteady(world, "the start screen", () => world.Host.Step());

        LevelManager.Levels[0].Complete();
        world.Tap(world.Manager._startPanelInfo.PanelRoot!);
        world.Until(() => SceneInfoManager.CurrentScene == SceneInfoManager.Instance!.LevelSelectionScene, "the level selection");
        world.Until(() => !Game.UI.Panels.CustomLoadingPanelScript.Instance!.SceneObject.ActiveSelf, "the wipe lifted");
        AssertSteady(world, "the level selection", () => world.Host.Step());
    }

    [Fact]
    public async Task A_level_allocates_nothing_per_steady_frame_idle_dragged_or_zoomed()
    {
        await using var world = await StartupWorld.StartAsync(StartupWorld.RemoteRootWith(StartupWorld.NoRealNameConfiguration));
        using var opening = new LevelOpening("lv02");
        world.ToReadyStartScreen();
        world.Until(() => LevelOpening.LevelShown, "lv02 shown");
        world.Seconds(3);
        world.Seconds(3);
        AssertSteady(world, "lv02 idle", () => world.Host.Step());

        var centre = new Vector2(Engine.Platform.Screen.Width / 2f, Engine.Platform.Screen.Height / 2f);
        world.Pointer.Press(centre);
        var frame = 0;
        AssertSteady(world, "lv02 dragged", () => world.Pointer.MoveTo(centre + new Vector2(MathF.Sin(frame++ * 0.05f) * 120f, 40f)));
        world.Pointer.Release();

        var tick = 0;
        AssertSteady(world, "lv02 zoomed", () => world.Pointer.Scroll(new Vector2(0f, tick++ % 60 < 30 ? 1f : -1f)));
    }

    [Fact]
    public async Task A_dialogue_line_typing_out_allocates_nothing_per_frame_after_its_first()
    {
        await using var world = await StartupWorld.StartAsync(StartupWorld.RemoteRootWith(StartupWorld.NoRealNameConfiguration));
        using var opening = new LevelOpening("lv02");
        world.ToReadyStartScreen();
        world.Until(() => DialogueRootScript.Instance is { Typing: true }, "the first line typing");
        var box = DialogueRootScript.Instance!;
        void Frame()
        {
            world.Host.Step();
            _ = UiSystem.Current!.GetDrawList();
        }

        // The first line types out whole, which warms the way a line types; the second is the one measured.
        for (var i = 0; i < 40 * Frames && box.Typing; i++)
        {
            Frame();
        }

        world.Until(() => UmengAnalytics.AllUploaded, "the analytics events uploaded");
        Assert.Equal(LevelManager.LevelState.TalkPending, LevelManager.CurrentLevelState);
        var first = box.dialogueContent!.Text;
        world.Tap(box);
        world.Until(() => box.Typing, "the second line typing");
        Assert.NotEqual(first, box.dialogueContent.Text);

        // The line's first frame lays it out and rasters its glyphs; from then on only the count of characters shown moves.
        Frame();
        using var phases = new PhaseAllocations(world.Host.Loop);
        phases.Restart();
        var before = GC.GetAllocatedBytesForCurrentThread();
        var frames = 0;
        var shownAtStart = box.dialogueContent.MaxVisibleCharacters;
        while (box.Typing)
        {
            Frame();
            frames++;
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(frames >= 60, $"the line typed out in {frames} frames, too few to tell");
        Assert.True(shownAtStart < Engine.Text.RichTextTyping.CountVisible(box.dialogueContent.Text) / 2, "the measured frames began early in the line");
        Assert.True(allocated == 0, $"a line typing out: {allocated} B over {frames} frames ({phases})");
    }

    [Fact]
    public async Task The_frames_of_an_analytics_upload_allocate_nothing_on_the_main_thread()
    {
        await using var world = await StartupWorld.StartAsync(StartupWorld.RemoteRootWith(StartupWorld.NoRealNameConfiguration));
        world.ToReadyStartScreen();
        for (var i = 0; i < WarmUpFrames; i++)
        {
            world.Host.Step();
            _ = UiSystem.Current!.GetDrawList();
        }

        world.Until(() => UmengAnalytics.AllUploaded, "the events of the way in uploaded");
        var sent = UmengAnalytics.BatchesUploaded;

        // Recording an event is the frame of a tap, not a steady one: the frames measured are those of its upload.
        GameAnalysisManager.SendEvent(GameAnalysisManager.KEY_CUSTOM, AnalyticsEvents.LevelClickRight, new Dictionary<string, object> { [AnalyticsEvents.QuestionKey] = AnalyticsEvents.QuestionId(1, 1, 1) });
        world.Until(() => UmengAnalytics.WhenWritten.IsCompleted, "the event written to the file");
        Assert.Equal(sent, UmengAnalytics.BatchesUploaded);

        using var phases = new PhaseAllocations(world.Host.Loop);
        phases.Restart();
        var before = GC.GetAllocatedBytesForCurrentThread();
        var frames = 0;
        // The uploader looks again within its interval (10 s of game time); the frames after the answer count too.
        for (var after = 0; after < Frames && frames < 40 * Frames; frames++)
        {
            world.Step();
            _ = UiSystem.Current!.GetDrawList();
            if (UmengAnalytics.BatchesUploaded > sent && UmengAnalytics.UploadIdle)
            {
                after++;
            }
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(UmengAnalytics.BatchesUploaded == sent + 1, $"the event was not uploaded within {frames} frames");
        Assert.True(allocated == 0, $"an upload: {allocated} B over {frames} frames ({phases})");
    }

    private static void AssertSteady(StartupWorld world, string screen, Action step)
    {
        // A window also builds the interface's draw list every frame; text that changes (a countdown) is laid out there.
        void Frame()
        {
            step();
            _ = UiSystem.Current!.GetDrawList();
        }

        for (var i = 0; i < WarmUpFrames; i++)
        {
            Frame();
        }

        // The events of the way in are uploaded first: that is work with an end, not the screen's steady cost.
        world.Until(() => UmengAnalytics.AllUploaded, "the analytics events uploaded");

        using var phases = new PhaseAllocations(world.Host.Loop);
        phases.Restart();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < Frames; i++)
        {
            Frame();
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(allocated == 0, $"{screen}: {allocated} B over {Frames} frames ({phases})");
    }

    /// <summary>Bytes allocated from the end of each phase's handlers to the end of the next one's.</summary>
    private sealed class PhaseAllocations : IDisposable
    {
        private readonly long[] _bytes = new long[Enum.GetValues<FramePhase>().Length];
        private readonly List<IDisposable> _handlers = [];
        private long _last = GC.GetAllocatedBytesForCurrentThread();

        public PhaseAllocations(GameLoop loop)
        {
            foreach (var phase in Enum.GetValues<FramePhase>())
            {
                _handlers.Add(loop.AddPhaseHandler(phase, () =>
                {
                    var now = GC.GetAllocatedBytesForCurrentThread();
                    _bytes[(int)phase] += now - _last;
                    _last = now;
                }));
            }
        }

        public void Restart() => _last = GC.GetAllocatedBytesForCurrentThread();

        public override string ToString() =>
            string.Join(", ", Enum.GetValues<FramePhase>().Select(p => $"{p} {_bytes[(int)p]} B"));

        public void Dispose()
        {
            foreach (var handler in _handlers)
            {
                handler.Dispose();
            }
        }
    }
}

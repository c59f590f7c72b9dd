/*
 * Pins down when the engine calls Awake, OnEnable, Start, Update, LateUpdate, OnDisable and
 * OnDestroy. Each test attaches Probe components that append "tag.Call" entries to one shared
 * journal, then drives the host or the objects and checks what was written and in which order.
 * Awake and OnEnable come at once from adding or activating, whereas Start and the updates need a
 * frame step. Probes can also carry callbacks, which let a test spawn, destroy, disable or throw
 * in the middle of a frame.
 */
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Loop;

namespace Tessamoor.Engine.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _journal = [];

    public void Dispose() => _host.Dispose();

    private Probe AddProbe(SceneObject obj, string tag)
    {
        // Must be set before AddComponent: the Probe constructor reads Next, and Awake may already
        // run inside AddComponent, too early for a tag assigned afterwards.
        Probe.Next = (_journal, tag);
        return obj.AddComponent<Probe>();
    }

    [Fact]
    public void Awake_and_enable_run_at_once_then_start_precedes_the_first_update()
    {
        AddProbe(new SceneObject("a"), "p");
        Assert.Equal(["p.Awake", "p.OnEnable"], _journal);

        _host.StepFrames(2);

        Assert.Equal(["p.Awake", "p.OnEnable", "p.Start", "p.Update", "p.LateUpdate", "p.Update", "p.LateUpdate"], _journal);
    }

    [Fact]
    public void A_behaviour_added_during_update_starts_next_frame_before_its_first_update()
    {
        var host = new SceneObject("host");
        var spawner = AddProbe(host, "spawner");
        Probe? spawned = null;
        spawner.OnUpdate = self =>
        {
            // Spawns only on the first update; without the check a new child would appear in each
            // frame.
            if (spawned is null)
            {
                spawned = AddProbe(new SceneObject("child"), "spawned");
            }
        };

        _host.Step();
        Assert.Contains("spawned.Awake", _journal);
        Assert.DoesNotContain("spawned.Start", _journal);

        // Emptied so that both indexes below come from the second frame.
        _journal.Clear();
        _host.Step();
        Assert.True(_journal.IndexOf("spawned.Start") < _journal.IndexOf("spawned.Update"));
    }

    [Fact]
    public void Disabling_before_start_defers_start_until_enabled_again()
    {
        var probe = AddProbe(new SceneObject("a"), "p");
        // Disabled before any step, so Start is still pending; it runs only in the first frame
        // after re-enabling, and OnEnable is logged a second time.
        probe.Enabled = false;
        _host.StepFrames(2);
        Assert.DoesNotContain("p.Start", _journal);

        probe.Enabled = true;
        _host.Step();
        Assert.Equal(["p.Awake", "p.OnEnable", "p.OnDisable", "p.OnEnable", "p.Start", "p.Update", "p.LateUpdate"], _journal);
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame()
    {
        var obj = new SceneObject("doomed");
        var probe = AddProbe(obj, "p");
        var seenAliveLater = false;
        var other = AddProbe(new SceneObject("watcher"), "w");
        other.OnUpdate = _ =>
        {
            // The doomed probe was added before the watcher, so it has already updated in frame 2
            // when Destroy is called, hence the two p.Update entries below.
            if (_host.Clock.FrameCount == 2)
            {
                EngineObject.Destroy(obj);
                seenAliveLater = EngineObject.IsAlive(obj) && EngineObject.IsAlive(probe);
            }
        };

        _host.StepFrames(2);

        // Starts false and is set only inside the callback, so this also proves that the callback
        // ran and that both were still alive right after Destroy.
        Assert.True(seenAliveLater);
        Assert.False(EngineObject.IsAlive(obj));
        Assert.False(EngineObject.IsAlive(probe));
        Assert.True(obj.IsDestroyed);
        Assert.Equal(["p.OnDisable", "p.OnDestroy"], _journal.Where(e => e is "p.OnDisable" or "p.OnDestroy").ToArray());
        Assert.Equal(2, _journal.Count(e => e == "p.Update"));
        Assert.DoesNotContain(obj, _host.Scenes.ActiveScene.RootObjects);
    }

    [Fact]
    public void Destroy_immediate_tears_down_children_first_and_detaches_from_the_parent()
    {
        var parent = new SceneObject("parent");
        var child = new SceneObject("child");
        child.Transform.SetParent(parent.Transform);
        AddProbe(parent, "parent");
        AddProbe(child, "child");

        // No frame is stepped here: teardown happens inside each call, OnDisable before OnDestroy,
        // and the child has left its parent's list on return.
        EngineObject.DestroyImmediate(child);
        Assert.Equal(0, parent.Transform.ChildCount);

        EngineObject.DestroyImmediate(parent);
        Assert.Equal(["parent.Awake", "parent.OnEnable", "child.Awake", "child.OnEnable", "child.OnDisable", "child.OnDestroy", "parent.OnDisable", "parent.OnDestroy"], _journal);
        Assert.False(EngineObject.IsAlive(parent));
        Assert.False(EngineObject.IsAlive(null));
    }

    [Fact]
    public void Objects_outside_a_loaded_scene_never_wake_until_they_enter_one()
    {
        var template = SceneObject.CreateDetached("template");
        var probe = AddProbe(template, "t");
        _host.StepFrames(3);
        Assert.Empty(_journal);
        Assert.Null(template.Scene);

        _host.Scenes.MoveToScene(template, _host.Scenes.ActiveScene);
        _host.Step();
        Assert.Equal(["t.Awake", "t.OnEnable", "t.Start", "t.Update", "t.LateUpdate"], _journal);
        Assert.Same(_host.Scenes.ActiveScene, probe.SceneObject.Scene);
    }

    [Fact]
    public void An_inactive_parent_keeps_its_children_asleep_and_activation_wakes_them()
    {
        var parent = new SceneObject("parent");
        parent.SetActive(false);
        var child = new SceneObject("child");
        // The child is itself active, but its inactive parent makes ActiveInHierarchy false, and
        // that is what holds back Awake.
        child.Transform.SetParent(parent.Transform);
        AddProbe(child, "c");
        _host.Step();
        Assert.Empty(_journal);
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);

        parent.SetActive(true);
        Assert.Equal(["c.Awake", "c.OnEnable"], _journal);
        parent.SetActive(false);
        Assert.Equal("c.OnDisable", _journal[^1]);
    }

    [Fact]
    public void A_throwing_behaviour_is_logged_and_the_frame_goes_on()
    {
        using var log = new Logging.CaptureSink();
        var bad = AddProbe(new SceneObject("bad"), "bad");
        bad.OnUpdate = _ => throw new InvalidOperationException("boom");
        AddProbe(new SceneObject("good"), "good");

        _host.Step();

        Assert.Contains("good.Update", _journal);
        Assert.Contains(log.Entries, e => e.Level == Logging.LogLevel.Error && e.Message.Contains("boom", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("Update")]
    [InlineData("LateUpdate")]
    public void A_behaviour_that_throws_is_logged_by_name_and_the_rest_still_run_in_order_every_frame(string call)
    {
        using var log = new Logging.CaptureSink();
        AddProbe(new SceneObject("a"), "a");
        var bad = AddProbe(new SceneObject("bad"), "bad");
        AddProbe(new SceneObject("c"), "c");
        Action<Probe> boom = _ => throw new InvalidOperationException("boom");
        if (call == "Update")
        {
            bad.OnUpdate = boom;
        }
        else
        {
            bad.OnLateUpdate = boom;
        }

        _host.StepFrames(2);

        // Cuts each entry at the dot, so "bad.Update" gives "bad". The dot in the suffix matters:
        // without it "Update" would match LateUpdate entries too. The throwing probe is listed
        // because Probe writes its entry before invoking the callback.
        Assert.Equal(["a", "bad", "c", "a", "bad", "c"], _journal.Where(e => e.EndsWith($".{call}", StringComparison.Ordinal)).Select(e => e[..e.IndexOf('.')]));
        Assert.Equal(2, log.Messages(Logging.LogLevel.Error).Count(m => m.Contains($"boom (in Probe.{call})", StringComparison.Ordinal)));
    }

    [Fact]
    public void Updates_run_in_the_order_behaviours_were_enabled_and_skip_one_disabled_earlier_in_the_same_pass()
    {
        var a = AddProbe(new SceneObject("a"), "a");
        var b = AddProbe(new SceneObject("b"), "b");
        var c = AddProbe(new SceneObject("c"), "c");
        _host.Step();

        // Off and on again moves b to the end, giving the order a, c, b. During the next pass a
        // switches c off before its turn, so c logs OnDisable but no Update, and b still runs.
        b.Enabled = false;
        b.Enabled = true;
        a.OnUpdate = _ => c.Enabled = false;
        _journal.Clear();
        _host.Step();

        Assert.Equal(["a.Update", "c.OnDisable", "b.Update"], _journal.Where(e => !e.EndsWith("LateUpdate", StringComparison.Ordinal)));
    }
}

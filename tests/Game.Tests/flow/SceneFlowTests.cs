/*
 * Checks the flow components that depend on the current and the last scene: LastSceneCheck,
 * EnterSceneAction and BackSceneAction. Each test first waits for SceneInfoManager to finish its
 * start, then enters the selection so that there is a known scene to leave. Scene changes take
 * frames, so the tests poll through the SceneWorld until the wanted state is reached.
 */
using Tessamoor.Engine.Core;
using Tessamoor.Game.Assets;
using Tessamoor.Game.Flow;
using Tessamoor.Game.Tests.Assets;

namespace Tessamoor.Game.Tests.Flow;

public sealed class SceneFlowTests : IDisposable
{
    private readonly SceneWorld _world = new();

    public void Dispose() => _world.Dispose();

    private void WaitUntilReady()
    {
        var ready = false;
        // The end of the stream is the signal, so values are ignored and only completion sets the
        // flag.
        using var _ = SceneInfoManager.OnInitFinish.Subscribe(_ => { }, () => ready = true);
        Assert.True(_world.Until(() => ready));
    }

    private static bool Check(SceneInfo? target)
    {
        var check = new SceneObject("check").AddComponent<LastSceneCheck>();
        check.checkTarget = target;
        return check.Check();
    }

    [Fact]
    public void Last_scene_check_passes_for_the_scene_left_and_without_a_target_only_before_any_scene_was_left()
    {
        WaitUntilReady();
        _world.Enter(_world.Selection);
        // Selection is the first scene entered and none has been left yet, so a null target
        // passes, while Selection fails because it is current, not last.
        Assert.True(Check(null));
        Assert.False(Check(_world.Selection));

        _world.Enter(_world.Level);

        // Going from Selection to Level makes Selection the last scene; null no longer passes, and
        // the current Level does not either.
        Assert.False(Check(null));
        Assert.True(Check(_world.Selection));
        Assert.False(Check(_world.Level));
    }

    [Fact]
    public void Enter_scene_action_and_back_scene_action_change_the_scene_and_finish_at_once()
    {
        WaitUntilReady();
        _world.Enter(_world.Selection);
        var holder = new SceneObject("actions");
        var enter = holder.AddComponent<EnterSceneAction>();
        enter.target = _world.Level;
        var back = holder.AddComponent<BackSceneAction>();

        var entered = false;
        enter.GetObservable().Subscribe(_ => { }, () => entered = true);
        Assert.True(entered);
        // The action has completed but the scene change is still under way. Waiting for
        // Selection's release too means the way back starts from a finished change.
        Assert.True(_world.Until(() => SceneInfoManager.CurrentScene == _world.Level && _world.Names(BaseEventType.SceneReleased).Contains("Selection")));

        var wentBack = false;
        back.GetObservable().Subscribe(_ => { }, () => wentBack = true);
        Assert.True(wentBack);
        Assert.True(_world.Until(() => SceneInfoManager.CurrentScene == _world.Selection));
    }
}

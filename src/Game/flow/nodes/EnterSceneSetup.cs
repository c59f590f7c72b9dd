using System.Reactive.Linq;
using Tessamoor.Engine.Streams;
using Tessamoor.Game.Assets;

namespace Tessamoor.Game.Flow;

/// <summary>
/// Fires its node when a scene has been placed and the scene left and the scene entered match; input stays locked
/// until the node's run has ended.
/// </summary>
public sealed class EnterSceneSetup : NodeSetup
{
    public SceneInfo? sceneFrom;
    public SceneInfo? sceneTo;

    // The scene manager subscribed first, so by now it names the scene left and the scene entered.
    public override void Init(NodeData nc) =>
        EventBus.Receive()
            .Where(m => m.IsType(EventMessageType.BaseEventType, BaseEventType.SceneInstantiated)
                && SceneMatch.Is(sceneFrom, SceneInfoManager.LastScene)
                && SceneMatch.Is(sceneTo, SceneInfoManager.CurrentScene))
            .Subscribe(_ => Fire(nc))
            .AddTo(this);

    private void Fire(NodeData nc)
    {
        var key = InstanceId;
        NodeLocks.AddEventLock(key);
        NodeLocks.Hand(nc, nc.GetObservable(), () => NodeLocks.RemoveEventLock(key));
    }
}

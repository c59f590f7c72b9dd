using System.Reactive.Linq;
using Tessamoor.Engine.Streams;
using Tessamoor.Game.Assets;

namespace Tessamoor.Game.Flow;

/// <summary>
/// Fires its node when the scene manager starts leaving a scene for another and both match; it can hold back the
/// placing of the next scene and the release of the old one until the node's run has ended.
/// </summary>
public sealed class LeaveSceneSetup : NodeSetup
{
    public SceneInfo? sceneFrom;
    public SceneInfo? sceneTo;
    public bool addInstantiateLock;
    public bool addReleaseLock;

    public override void Init(NodeData nc) =>
        EventBus.Receive()
            .Where(m => m.IsType(EventMessageType.BaseEventType, BaseEventType.StartEnterScene)
                && SceneMatch.Is(sceneFrom, SceneInfoManager.CurrentScene)
                && SceneMatch.Is(sceneTo, m.passingObject as SceneInfo))
            .Subscribe(_ => Fire(nc))
            .AddTo(this);

    private void Fire(NodeData nc)
    {
        var key = InstanceId;
        var instantiate = addInstantiateLock;
        var release = addReleaseLock;
        if (instantiate)
        {
            SceneInfoManager.AddInstantiateLock(key);
        }

        if (release)
        {
            SceneInfoManager.AddReleaseLock(key);
        }

        NodeLocks.Hand(nc, nc.GetObservable(), () =>
        {
            if (instantiate)
            {
                SceneInfoManager.RemoveInstantiateLock(key);
            }

            if (release)
            {
                SceneInfoManager.RemoveReleaseLock(key);
            }
        });
    }
}

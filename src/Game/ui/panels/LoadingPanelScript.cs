using System.Reactive.Linq;
using Tessamoor.Engine.Streams;
using Tessamoor.Game.Assets;
using Tessamoor.Game.Core;
using Tessamoor.Game.Flow;

namespace Tessamoor.Game.UI.Panels;

/// <summary>
/// A loading screen driven by scene messages: shown by a scene entry that asks for it, it holds the next scene back
/// until that scene has loaded, and goes once the scene is placed. Its canvas draws over the screen, so it needs no
/// camera.
/// </summary>
public sealed class LoadingPanelScript : BehaviourInit
{
    public const int InstantiateLockKey = int.MaxValue;

    public ActivationAnimationControllerBase? anim;

    protected override void Initialize()
    {
        var messages = EventBus.Receive();
        messages.Where(m => m.IsType(EventMessageType.BaseEventType, BaseEventType.StartEnterScene) && m.passingBool)
            .Subscribe(_ =>
            {
                Show(true);
                SceneInfoManager.AddInstantiateLock(InstantiateLockKey);
            })
            .AddTo(this);
        messages.Where(m => m.IsType(EventMessageType.BaseEventType, BaseEventType.SceneLoaded))
            .Subscribe(_ => SceneInfoManager.RemoveInstantiateLock(InstantiateLockKey))
            .AddTo(this);
        messages.Where(m => m.IsType(EventMessageType.BaseEventType, BaseEventType.SceneInstantiated) && SceneObject.ActiveSelf)
            .Subscribe(_ => Show(false))
            .AddTo(this);
    }

    private void Show(bool shown)
    {
        if (anim is not null)
        {
            anim.SetActive(shown).Subscribe().AddTo(this);
        }
        else
        {
            SceneObject.SetActive(shown);
        }
    }
}

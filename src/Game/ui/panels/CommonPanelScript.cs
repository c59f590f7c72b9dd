using System.Reactive.Linq;
using Tessamoor.Engine.Streams;
using Tessamoor.Game.Assets;
using Tessamoor.Game.Core;
using Tessamoor.Game.Flow;

namespace Tessamoor.Game.UI.Panels;

/// <summary>A full-screen panel opened and closed by the panel messages that name its type.</summary>
public class CommonPanelScript : BehaviourInit, IPanelDefaultActive
{
    public bool defaultActive;
    public PanelMessageType targetType;
    public ActivationAnimationControllerBase? anim;

    public bool DefaultActive => defaultActive;

    /// <summary>With an animation the callback runs on each value of its stream, without one at once.</summary>
    public void ClosePanel(Action? callback)
    {
        if (anim is not null)
        {
            anim.SetActive(false).Subscribe(_ => callback?.Invoke()).AddTo(this);
            return;
        }

        SceneObject.SetActive(false);
        callback?.Invoke();
    }

    /// <summary>Back (Esc) on the open panel closes it; true when the press was used.</summary>
    public virtual bool CloseByBack()
    {
        ClosePanel(null);
        return true;
    }

    protected override void Initialize()
    {
        SceneObject.SetActive(defaultActive);
        EventBus.Receive()
            .Where(m => m.IsType(EventMessageType.PanelMessageType, targetType))
            .Subscribe(OnPanelMessage)
            .AddTo(this);
    }

    /// <summary>Fits the opened panel to the message; nothing in the base.</summary>
    protected virtual void preparePanel(EventMessage data)
    {
    }

    private void OnPanelMessage(EventMessage message)
    {
        if (message.passingBool)
        {
            ClosePanel(message.callback);
            return;
        }

        var callback = message.callback;
        if (anim is not null)
        {
            anim.SetActive(true).Subscribe(_ => callback?.Invoke()).AddTo(this);
        }
        else
        {
            SceneObject.SetActive(true);
            callback?.Invoke();
        }

        preparePanel(message);
    }
}

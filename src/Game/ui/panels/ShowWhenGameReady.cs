using Tessamoor.Engine.Core;
using Tessamoor.Engine.Streams;
using Tessamoor.Game.Core;

namespace Tessamoor.Game.UI.Panels;

/// <summary>
/// Keeps a control hidden until start-up is ready, for controls whose panels are only placed with the scene
/// catalogue (a tap before that would reach no panel). It sits on an active object, as hidden ones never wake.
/// </summary>
public sealed class ShowWhenGameReady : Behaviour
{
    public SceneObject? target;

    protected override void Awake()
    {
        if (target is null)
        {
            return;
        }

        target.SetActive(false);
        GameManager.OnInitFinish.Subscribe(_ =>
        {
            if (IsAlive(target))
            {
                target.SetActive(true);
            }
        }).AddTo(this);
    }
}

using System.Reactive;
using Tessamoor.Game.Core;

namespace Tessamoor.Game.UI;

/// <summary>Shows or hides its own object with an animation; callers wait for the returned stream.</summary>
public abstract class ActivationAnimationControllerBase : BehaviourInit
{
    /// <summary>Showing plays the opening, then reports; hiding plays the closing, then switches the object off and reports.</summary>
    public abstract IObservable<Unit> SetActive(bool active);
}

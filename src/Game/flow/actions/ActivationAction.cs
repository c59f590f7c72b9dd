/*
 * Switches two lists of objects on and off as one step of a node. OnComplete runs both lists
 * through Apply, which switches plain objects on the spot and gathers one stream per animated
 * object. Without streams the run finishes in the same call; otherwise it finishes when the merged
 * streams have all ended or the first one fails.
 */
using System.Reactive;
using System.Reactive.Linq;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Logging;
using Tessamoor.Game.UI;

namespace Tessamoor.Game.Flow;

/// <summary>Shows and hides objects, with their activation animation where they carry one.</summary>
public sealed class ActivationAction : NodeCompleteAction
{
    public List<SceneObject?> ActivateGos = [];
    public List<SceneObject?> DeactivateGos = [];

    protected override void OnComplete()
    {
        // Activation goes first, so a plain object in both lists ends up inactive.
        var animations = new List<IObservable<Unit>>();
        Apply(ActivateGos, true, animations);
        Apply(DeactivateGos, false, animations);
        if (animations.Count == 0)
        {
            FinishActing = true;
            return;
        }

        // A failed animation has ended too; the node must not wait on it for ever.
        animations.Merge().Subscribe(
            static _ => { },
            ex =>
            {
                Log.Exception(ex, this, nameof(ActivationAction));
                FinishActing = true;
            },
            () => FinishActing = true);
    }

    private static void Apply(List<SceneObject?> objects, bool active, List<IObservable<Unit>> animations)
    {
        foreach (var target in objects)
        {
            // Empty slots and destroyed objects are skipped and add nothing to wait for.
            if (!EngineObject.IsAlive(target))
            {
                continue;
            }

            if (target!.GetComponent<ActivationAnimationControllerBase>() is { } animation)
            {
                animations.Add(animation.SetActive(active));
            }
            else
            {
                target.SetActive(active);
            }
        }
    }
}

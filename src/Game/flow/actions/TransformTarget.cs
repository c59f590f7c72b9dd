using Tessamoor.Engine.Core;
using Tessamoor.Engine.Tweens;

namespace Tessamoor.Game.Flow;

/// <summary>What the transform-changing actions share.</summary>
internal static class TransformTarget
{
    /// <summary>A missing target is an authoring fault: the run fails and the queue logs it.</summary>
    public static Transform Require(Transform? target, NodeCompleteAction action) => EngineObject.IsAlive(target)
        ? target!
        : throw new InvalidOperationException($"{action.GetType().Name} on {action.Name} has no target.");

    /// <summary>A from-tween jumps to the configured value (an offset with relative) and animates back; otherwise the value is the end.</summary>
    public static Tweener<T> Shape<T>(Tweener<T> tween, bool setFrom, bool setRelative) =>
        setFrom ? tween.From(setRelative) : tween.SetRelative(setRelative);
}

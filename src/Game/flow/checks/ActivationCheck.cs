using Tessamoor.Engine.Core;

namespace Tessamoor.Game.Flow;

/// <summary>Passes when the listed objects are active or inactive as required: all of them, or any with <see cref="checkAny"/>.</summary>
public sealed class ActivationCheck : Behaviour, INodeCompletionCheck
{
    public CheckData[] checkData = [];
    public bool checkAny;

    [Serializable]
    public sealed class CheckData
    {
        public SceneObject? target;
        public bool checkActive = true;

        /// <summary>Test the effective activity (itself and every parent) instead of the object's own flag.</summary>
        public bool checkHierarchy;

        public bool Passes()
        {
            var active = target is not null && (checkHierarchy ? target.ActiveInHierarchy : target.ActiveSelf);
            return active == checkActive;
        }
    }

    public bool Check() => checkAny
        ? Array.Exists(checkData, static entry => entry?.Passes() ?? false)
        : Array.TrueForAll(checkData, static entry => entry?.Passes() ?? false);
}

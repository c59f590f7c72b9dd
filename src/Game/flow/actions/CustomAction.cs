using Tessamoor.Engine.Core;

namespace Tessamoor.Game.Flow;

/// <summary>Hands the work to content-bound listeners; one of them calls <see cref="CustomData.callback"/> when done.</summary>
public sealed class CustomAction : NodeCompleteAction
{
    public EngineObject?[] objectParams = [];
    public bool[] boolParams = [];
    public int[] intParams = [];
    public CustomActionEvent action = new();

    /// <summary>What a listener receives: the way to report the end of the work, and the action's parameters.</summary>
    public readonly struct CustomData(Action callback, EngineObject?[] objectParams, bool[] boolParams, int[] intParams)
    {
        public readonly Action callback = callback;
        public readonly EngineObject?[] objectParams = objectParams;
        public readonly bool[] boolParams = boolParams;
        public readonly int[] intParams = intParams;
    }

    /// <summary>Listeners read their data from <see cref="ContentEvent{TData}.Current"/>.</summary>
    [Serializable]
    public sealed class CustomActionEvent : ContentEvent<CustomData>;

    protected override void OnComplete()
    {
        if (action is not { HasListeners: true })
        {
            FinishAfterTimeout("no listener is bound to the custom action");
            return;
        }

        action.Invoke(new CustomData(() => FinishActing = true, objectParams, boolParams, intParams));
    }
}

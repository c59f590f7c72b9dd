using Tessamoor.Engine.Core;

namespace Tessamoor.Game.Flow;

/// <summary>Asks its listeners: each may set <see cref="CheckData.passed"/>, and the last word counts.</summary>
public sealed class FunctionalCheck : Behaviour, INodeCompletionCheck
{
    public CheckFuncEvent checkFunc = new();

    [Serializable]
    public sealed class CheckData
    {
        public bool passed;
    }

    /// <summary>Listeners read the answer sheet from <see cref="ContentEvent{TData}.Current"/>.</summary>
    [Serializable]
    public sealed class CheckFuncEvent : ContentEvent<CheckData>;

    public bool Check()
    {
        var data = new CheckData();
        checkFunc?.Invoke(data);
        return data.passed;
    }
}

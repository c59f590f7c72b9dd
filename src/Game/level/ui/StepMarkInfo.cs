using Tessamoor.Engine.Core;

namespace Tessamoor.Game.Level;

/// <summary>The authored parts of the step-mark template.</summary>
[Serializable]
public sealed class StepMarkInfo
{
    public SceneObject? FinishMark;
}

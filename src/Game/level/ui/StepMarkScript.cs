using Tessamoor.Engine.Core;

namespace Tessamoor.Game.Level;

/// <summary>One step's mark in the top bar.</summary>
public sealed class StepMarkScript : Behaviour
{
    public StepMarkInfo Info = new();

    public void Setup(int index) => throw new NotImplementedException();

    public void Finish() => throw new NotImplementedException();
}

/*
 * Holds a step's index and switches its object and finish mark on or off as the top bar directs.
 */
using Tessamoor.Engine.Core;

namespace Tessamoor.Game.Level;

/// <summary>One step's mark in the top bar.</summary>
public sealed class StepMarkScript : Behaviour
{
    public StepMarkInfo Info = new();

    private int _index;

    public int Index => _index;

    public bool Finished => Info.FinishMark?.ActiveSelf == true;

    public void Setup(int index) => Setup(index, LevelManager.CurrentLevelMaxStep);

    public void Finish() => Info.FinishMark?.SetActive(true);

    internal void Setup(int index, int maxStep)
    {
        _index = index;
        SceneObject.SetActive(index < maxStep);
        // Marks are reused between questions, so an earlier finish has to be cleared.
        Info.FinishMark?.SetActive(false);
    }
}

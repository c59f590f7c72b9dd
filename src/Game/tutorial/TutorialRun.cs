namespace Tessamoor.Game.Tutorial;

/// <summary>Who hears of the tutorial's steps in one run, kept on the run's loop services.</summary>
public sealed class TutorialRun
{
    /// <summary>A step was finished: its key.</summary>
    public event Action<string>? StepFinished;

    public void RaiseStepFinished(string key) => StepFinished?.Invoke(key);
}

using System.Numerics;
using Tessamoor.Engine.Core;
using Tessamoor.Game.Level;
using Tessamoor.Game.Tutorial;

namespace Tessamoor.App.Autoplay;

public sealed partial class Autoplayer
{
    private readonly List<string> _tutorialPassed = [];
    private readonly TutorialEyes _tutorialEyes = new();
    private bool _watchingTutorial;

    /// <summary>
    /// While the tutorial's overlay is up, does what its step asks, as a player reads it off the screen: taps what
    /// the step points at, zooms or drags the picture when it shows those gestures, taps anywhere when it only
    /// explains. Waits while the step is still appearing. False when no overlay is up.
    /// </summary>
    private bool DecideTutorial()
    {
        WatchTutorial();
        if (!TutorialManager.TutorialShowing || TutorialManager.Instance is not { } tutorial)
        {
            return false;
        }

        if (tutorial.CurrentStep is not { } step || !tutorial.ReceivesInput)
        {
            _doing = "waiting for the tutorial's next step";
            Wait(2);
            return true;
        }

        _doing = $"following the tutorial step {step.ID} ({step.descText.ToLocalizeString()})";
        var window = LevelRootScript.Instance?.root?.SceneObject;
        if (step.finishByDragging || (step.allowDrag && !step.allowClick))
        {
            if (BotEyes.ScreenRect(window) is not { } rect)
            {
                Wait(5);
                return true;
            }

            var centre = Centre(rect);
            if (step.finishByDragging)
            {
                Aimed("dragging the picture for the tutorial");
                Input.Drag(centre - new Vector2(rect.Width * 0.15f, 0f), centre + new Vector2(rect.Width * 0.15f, 0f));
            }
            else
            {
                Aimed("zooming the picture for the tutorial");
                Input.Pinch(centre, rect.Width * 0.2f, rect.Width * 0.5f);
            }

            Wait(20);
            return true;
        }

        if (step.allowClick && Allowed(step) is { } target && _tutorialEyes.TapPoint(target, step.allowClickObjectsNameList, window) is { } point)
        {
            Aimed(target.Name + " through the tutorial's overlay");
            Input.Tap(point);
            Wait(SettleFrames);
            return true;
        }

        if (step.finishByClickingAnywhere)
        {
            Aimed("the tutorial's overlay");
            Input.Tap(new Vector2(Engine.Platform.Screen.Width / 2f, Engine.Platform.Screen.Height / 2f));
            Wait(SettleFrames);
            return true;
        }

        Aimed($"what the tutorial step {step.ID} points at");
        Wait(10);
        return true;
    }

    /// <summary>The objects the step lets taps through to, the one it points at first.</summary>
    private static SceneObject? Allowed(TutorialManager.TutorialData step)
    {
        var names = step.allowClickObjectsNameList.OrderBy(n => n == step.posGoName ? 0 : 1);
        foreach (var name in names)
        {
            if (SceneObject.Find(name) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    private void WatchTutorial()
    {
        if (!_watchingTutorial)
        {
            _watchingTutorial = true;
            TutorialManager.StepFinished += NoteTutorialStep;
        }
    }

    private void StopWatchingTutorial() => TutorialManager.StepFinished -= NoteTutorialStep;

    private void NoteTutorialStep(string id) => _tutorialPassed.Add(id);

    /// <summary>The tutorial steps passed since the last level record.</summary>
    private List<string> TakeTutorialSteps()
    {
        var steps = new List<string>(_tutorialPassed);
        _tutorialPassed.Clear();
        return steps;
    }
}

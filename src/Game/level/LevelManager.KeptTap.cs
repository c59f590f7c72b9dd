using System.Numerics;
using Tessamoor.Engine.Events;
using Tessamoor.Engine.Routines;

namespace Tessamoor.Game.Level;

/// <summary>
/// A tap made while the level is between a find (or a wrong tap, or a close-up opening) and the next question is
/// kept and handed, as a fresh tap at the same spot, to whatever is on top once taps are judged again. The last
/// such tap counts; one older than <see cref="KeptTapSeconds"/> is let go. Taps during a dialogue are never kept:
/// the tap that ends a dialogue must not land in the picture.
/// </summary>
public sealed partial class LevelManager
{
    public const double KeptTapSeconds = 2.5;

    private static Vector2? keptTapPosition { get => Session.KeptTapPosition; set => Session.KeptTapPosition = value; }

    private static double keptTapTime { get => Session.KeptTapTime; set => Session.KeptTapTime = value; }

    private static bool replayScheduled { get => Session.ReplayScheduled; set => Session.ReplayScheduled = value; }

    private static bool dialogueRunning { get => Session.DialogueRunning; set => Session.DialogueRunning = value; }

    /// <summary>Whether a tap is waiting for taps to be judged again.</summary>
    public static bool HasKeptTap => keptTapPosition is not null;

    private static bool KeepsTaps =>
        !dialogueRunning && CurrentLevelStage is 1 or 2 && CurrentLevelState is LevelState.StepCorrect or LevelState.WrongClick or LevelState.Animating;

    private static void KeepTap(PointerEventData? pointerData)
    {
        if (pointerData is null)
        {
            return;
        }

        keptTapPosition = pointerData.Position;
        keptTapTime = Now;
    }

    private static void ForgetKeptTap() => keptTapPosition = null;

    // Runs in the frame after taps open again, so the flow that opened them has finished its own work first.
    private static void OnInputOpen()
    {
        if (keptTapPosition is null || replayScheduled)
        {
            return;
        }

        replayScheduled = true;
        Run(async () =>
        {
            await Frames.NextFrame();
            replayScheduled = false;
            ReplayKeptTap();
        }, nameof(OnInputOpen));
    }

    private static void ReplayKeptTap()
    {
        if (keptTapPosition is not { } position || CurrentLevelState != LevelState.QuestionPending)
        {
            return;
        }

        keptTapPosition = null;
        if (Now - keptTapTime > KeptTapSeconds || EventSystem.Current is not { } events)
        {
            return;
        }

        var tap = new PointerEventData { Position = position, PressPosition = position, Button = PointerButton.Left };
        var hits = new List<RaycastResult>();
        events.RaycastAll(tap, hits);
        if (hits.Count == 0)
        {
            return;
        }

        tap.PointerCurrentRaycast = hits[0];
        tap.PointerPressRaycast = hits[0];
        ExecuteEvents.ExecuteHierarchy(hits[0].SceneObject, tap, ExecuteEvents.PointerClickHandler);
    }
}

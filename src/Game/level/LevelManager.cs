using System.Reactive;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Timeline;
using Tessamoor.Game.Core;
using Tessamoor.Game.Save;

namespace Tessamoor.Game.Level;

/// <summary>
/// Plays one level at a time. The play state is class-wide; <see cref="CurrentLevelState"/> is the one gate every tap
/// handler and the view look at first, and every flow sets a blocking state before it waits.
/// </summary>
public sealed partial class LevelManager : DataCollectionBase<LevelInfo>
{
    public string TutorialLevelID = string.Empty;
    public string LastLevelSaveKey = string.Empty;

    /// <summary>Values are fixed: other code compares them by number.</summary>
    public enum LevelState
    {
        EnteringScene = 0,
        WaitForInstantiate = 1,
        QuestionPending = 2,
        WrongClick = 3,
        StepCorrect = 4,
        Talking = 5,
        TalkPending = 6,
        Animating = 7,
        TipShowing = 8,
        Finish = 9,
    }

    public static LevelInfo? CurrentLevel { get; private set; }

    public static int CurrentLevelStage { get; private set; }

    public static int CurrentLevelQuestion { get; private set; }

    public static int CurrentLevelStep { get; private set; }

    public static int CurrentLevelMaxStep { get; private set; }

    public static LevelState CurrentLevelState { get; set; }

    public static int CurrentFeatureIndex { get; set; } = -1;

    public static int currentDialogueIndex { get; private set; }

    public static Transform? tipTarget { get; private set; }

    public static bool IsTutorialLevel { get; private set; }

    public static LevelManager? Instance { get; private set; }

    /// <summary>Raised when the current question or stage has changed.</summary>
    public static event Action? OnQuestionChange;

    /// <summary>Raised when the step has changed.</summary>
    public static event Action? OnStepChanged;

    /// <summary>The ID of the level entered last; the tutorial level's until one is entered.</summary>
    public static string LastEnterLevel => throw new NotImplementedException();

    // Field-like events already swap their invocation list with a compare-and-exchange loop.
    private static void RaiseQuestionChange() => OnQuestionChange?.Invoke();

    private static void RaiseStepChanged() => OnStepChanged?.Invoke();

    public static IReadOnlyList<LevelInfo> Levels => Instance?.dataList ?? [];

    protected override void Init() => throw new NotImplementedException();

    public static void EnterLevel(LevelInfo level) => throw new NotImplementedException();

    public static bool EnterTutorialLevel() => throw new NotImplementedException();

    /// <summary>Called by the level scene's root when it is created.</summary>
    public static void SceneReady() => throw new NotImplementedException();

    public static void SkipStage() => throw new NotImplementedException();

    public static void ReplayLevel() => throw new NotImplementedException();

    public static void ToNextLevel() => throw new NotImplementedException();

    public static bool HasNextLevel() => throw new NotImplementedException();

    public static bool NextLevelPlayed() => throw new NotImplementedException();

    public static void RegisterQuestionPoint(LevelQuestionPoint questionPoint) => throw new NotImplementedException();

    public static void RegisterTipRequirementPoint(TipRequirementSetting tipRequirementPoint) => throw new NotImplementedException();

    public static void RegisterFeaturePoint(LevelFeaturePoint featurePoint) => throw new NotImplementedException();

    public static void RegisterFeatureRoot(LevelFeatureScript featureScript) => throw new NotImplementedException();

    public static void RegisterFinishAnim(TimelinePlayer director) => throw new NotImplementedException();
}

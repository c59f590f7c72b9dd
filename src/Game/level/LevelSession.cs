using System.Numerics;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Timeline;

namespace Tessamoor.Game.Level;

/// <summary>
/// What the level being played holds: its info, where play stands, what its scene registered and its clocks. Made by
/// <see cref="LevelManager.EnterLevel"/>, kept on the run's loop services and dropped when its level scene goes, so
/// nothing of one level (or one run) is left for the next. Without a level entered the run holds an idle session.
/// </summary>
public sealed class LevelSession
{
    /// <summary>An idle session: no level, nothing registered.</summary>
    public LevelSession()
    {
    }

    public LevelSession(LevelInfo level, bool isTutorialLevel)
    {
        Level = level ?? throw new ArgumentNullException(nameof(level));
        IsTutorialLevel = isTutorialLevel;
    }

    public LevelInfo? Level { get; }

    public bool IsTutorialLevel { get; }

    public LevelManager.LevelState State { get; set; }

    public int Stage { get; set; }

    public int Question { get; set; }

    public int Step { get; set; }

    public int MaxStep { get; set; }

    public int FeatureIndex { get; set; } = -1;

    public int DialogueIndex { get; set; }

    public Transform? TipTarget { get; set; }

    /// <summary>The home scale of the level's picture.</summary>
    public Vector3 PictureScale { get; set; } = Vector3.One;

    /// <summary>The level root whose scene this session plays in; the session goes with it.</summary>
    public EngineObject? Root { get; set; }

    /// <summary>Registered question points not yet answered.</summary>
    public HashSet<LevelQuestionPoint> QuestionPoints { get; } = [];

    public HashSet<TipRequirementSetting> TipRequirements { get; } = [];

    public Dictionary<int, LevelFeatureScript> FeatureRoots { get; } = [];

    public Dictionary<int, LevelFeaturePoint> FeaturePoints { get; } = [];

    public TimelinePlayer? FinishAnimation { get; set; }

    /// <summary>Where a tap made while taps were not judged was made, to be handed on when they are again.</summary>
    public Vector2? KeptTapPosition { get; set; }

    public double KeptTapTime { get; set; }

    public bool ReplayScheduled { get; set; }

    /// <summary>A stage's dialogue runs: its taps are never kept.</summary>
    public bool DialogueRunning { get; set; }

    /// <summary>Real time when play of the level began.</summary>
    public float LevelStartTime { get; set; }

    /// <summary>Real time when the current step became answerable.</summary>
    public float QuestionStartTime { get; set; }

    /// <summary>Raised when the current question or stage has changed.</summary>
    public event Action? QuestionChanged;

    /// <summary>Raised when the step has changed.</summary>
    public event Action? StepChanged;

    public void RaiseQuestionChanged() => QuestionChanged?.Invoke();

    public void RaiseStepChanged() => StepChanged?.Invoke();

    /// <summary>Forgets what the level's scene registered, for a scene built afresh.</summary>
    public void ClearRegistries()
    {
        QuestionPoints.Clear();
        FeatureRoots.Clear();
        FeaturePoints.Clear();
        TipRequirements.Clear();
        FinishAnimation = null;
        TipTarget = null;
        KeptTapPosition = null;
        DialogueRunning = false;
    }
}

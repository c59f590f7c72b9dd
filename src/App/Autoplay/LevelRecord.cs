namespace Tessamoor.App.Autoplay;

/// <summary>How one level went for the bot.</summary>
public sealed record LevelRecord
{
    public required string Level { get; init; }

    public bool Passed { get; init; }

    public int QuestionsAnswered { get; init; }

    public int WrongTaps { get; init; }

    public int CollectiblesFound { get; init; }

    public int CollectiblesTotal { get; init; }

    /// <summary>Frames from the tap that entered the level to its finish panel (or to giving up).</summary>
    public int Frames { get; init; }

    /// <summary>Where the level was stuck when it failed; null when it passed.</summary>
    public string? Stuck { get; init; }

    /// <summary>Errors the game logged while the level was played.</summary>
    public IReadOnlyList<string> Errors { get; init; } = [];

    /// <summary>The tutorial steps the level walked the bot through, in the order they were passed.</summary>
    public IReadOnlyList<string> TutorialSteps { get; init; } = [];

    public string Line() => Passed
        ? $"{Level} passed: {QuestionsAnswered} questions answered, {WrongTaps} wrong taps, {CollectiblesFound}/{CollectiblesTotal} collectibles found, {Frames} frames{TutorialPart()}"
        : $"{Level} FAILED: {QuestionsAnswered} questions answered, {WrongTaps} wrong taps, {CollectiblesFound}/{CollectiblesTotal} collectibles found, {Frames} frames{TutorialPart()}; {Stuck}";

    private string TutorialPart() => TutorialSteps.Count == 0 ? string.Empty : $", tutorial steps passed: {string.Join(" ", TutorialSteps)}";
}

using System.Globalization;

namespace Tessamoor.Contracts.Analytics;

/// <summary>
/// The names and parameter keys of every event the game sends. The game's senders and the services' store and page
/// both read them from here, so an event renamed on one side cannot go unnoticed on the other.
/// </summary>
public static class AnalyticsEvents
{
    /// <summary>Every event name of the game starts with its prefix.</summary>
    public const string EventPrefix = "KVRM";

    public const string StartFrontPage = "KVRM-Start_FrontPage";
    public const string StartClickFrontPage = "KVRM-Start_ClickFrontPage";
    public const string LevelStart = "KVRM-Levelact_start";
    public const string LevelComplete = "KVRM-Levelact_Complete";
    public const string LevelNext = "KVRM-Levelact_Next";
    public const string LevelContinue = "KVRM-Levelact_Continue";
    public const string LevelClickRight = "KVRM_Level_ClickRight";
    public const string LevelClickWrong = "KVRM_Level_ClickWrong";
    public const string RewardLevelTip = "KVRM_Reward_LevelTip";
    public const string RewardStrength = "KVRM_Reward_Strength";
    public const string ActLevelCollection = "KVRM_Act_LevelCollection";
    public const string RewardCollection = "KVRM_Reward_Collection";

    /// <summary>Followed by "{level}_{stage}_{question}": one finished question.</summary>
    public const string QuestionFinishedPrefix = "KVRM_Level_Question_";

    /// <summary>Followed by the level ID: the play time of one finish of that level.</summary>
    public const string LevelTimePrefix = "KVRM_Level_LvTime_";

    public const string LevelKey = "level";
    public const string QuestionKey = "question";
    public const string DurationKey = "duration";
    public const string CollectionKey = "collection";

    /// <summary>The events whose names are fixed, in the order the game's table lists them.</summary>
    public static IReadOnlyList<string> FixedNames { get; } =
    [
        StartFrontPage, StartClickFrontPage, LevelStart, LevelComplete, LevelNext, LevelContinue, LevelClickRight,
        LevelClickWrong, RewardLevelTip, RewardStrength, ActLevelCollection, RewardCollection,
    ];

    /// <summary>"{level}_{stage}_{question}", the value of the question parameter.</summary>
    public static string QuestionId(object levelId, int stage, int question) =>
        string.Format(CultureInfo.InvariantCulture, "{0}_{1}_{2}", levelId, stage, question);

    /// <summary>The event of a finished question, named after the question.</summary>
    public static string QuestionFinished(object levelId, int stage, int question) =>
        QuestionFinishedPrefix + QuestionId(levelId, stage, question);

    public static string LevelTime(object levelId) => string.Format(CultureInfo.InvariantCulture, "{0}{1}", LevelTimePrefix, levelId);
}

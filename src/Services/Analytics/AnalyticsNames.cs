namespace Tessamoor.Services.Analytics;

/// <summary>The game's event names the page reads, and the only parameter names the store keeps.</summary>
internal static class AnalyticsNames
{
    public const string LevelStart = "KVRM-Levelact_start";
    public const string LevelComplete = "KVRM-Levelact_Complete";
    public const string LevelNext = "KVRM-Levelact_Next";
    public const string ClickRight = "KVRM_Level_ClickRight";
    public const string ClickWrong = "KVRM_Level_ClickWrong";
    public const string LevelTip = "KVRM_Reward_LevelTip";
    public const string StaminaVideo = "KVRM_Reward_Strength";
    public const string CollectionFound = "KVRM_Act_LevelCollection";

    /// <summary>Followed by the level ID: the play time of one finish of that level.</summary>
    public const string LevelTimePrefix = "KVRM_Level_LvTime_";

    /// <summary>Every event name of the game starts with its prefix.</summary>
    public const string EventPrefix = "KVRM";

    public const string LevelParameter = "level";
    public const string QuestionParameter = "question";
    public const string CollectionParameter = "collection";
    public const string DurationParameter = "duration";
}

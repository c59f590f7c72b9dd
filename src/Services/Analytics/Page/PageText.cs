/*
 * Holds the page's wording as two ready instances, Zh and En, that share one set of properties.
 * For picks the instance for a requested language, AnalyticsPage reads its plain texts directly,
 * and Format fills in those with numbered placeholders. The order of the arguments is fixed by the
 * calls in AnalyticsPage, so both languages must give each number the same meaning, though a
 * sentence may use them in any order. The properties are required, so a new text has to be added
 * to both instances before the code compiles.
 */
using System.Globalization;

namespace Tessamoor.Services.Analytics.Page;

/// <summary>
/// Every word the page shows, in the studio's language (Chinese, the default) and in English (<c>?lang=en</c>).
/// Formats take invariant numbers that the page has already written out.
/// </summary>
internal sealed record PageText
{
    /// <summary>
    /// Compared with Culture when the filter form is written: a page in this language sends no lang
    /// field.
    /// </summary>
    public const string Chinese = "zh-CN";
    public const string English = "en";

    /// <summary>
    /// Goes into the html element's lang attribute and, for languages other than Chinese, into the
    /// form's lang field. It must therefore be a value that For accepts, or submitting the form
    /// would lose the language.
    /// </summary>
    public required string Culture { get; init; }
    public required string Title { get; init; }
    public required string Channel { get; init; }
    public required string AllChannels { get; init; }
    public required string From { get; init; }
    public required string To { get; init; }
    public required string Show { get; init; }
    /// <summary>
    /// {0} is the number of events, {1} the number of installs.
    /// </summary>
    public required string Summary { get; init; }
    /// <summary>
    /// Handed to each chart and table as the text for when it has no data.
    /// </summary>
    public required string NoEvents { get; init; }
    public required string Exports { get; init; }
    /// <summary>
    /// {0} is the level. Used for the bar labels of the funnel, play time and tips charts; the
    /// table column has its own heading, LevelColumn.
    /// </summary>
    public required string Level { get; init; }
    public required string Minutes { get; init; }
    /// <summary>
    /// The unit of the funnel chart, not a format. The percentages in sentences arrive with their
    /// sign already attached.
    /// </summary>
    public required string Percent { get; init; }
    /// <summary>
    /// Serves twice, as the unit of the daily chart and as a column heading in both question
    /// tables, so the wording must suit both.
    /// </summary>
    public required string Players { get; init; }

    public required string FunnelHeading { get; init; }
    public required string Reached { get; init; }
    public required string Completed { get; init; }
    public required string LevelColumn { get; init; }
    public required string CompletedColumn { get; init; }
    public required string Entered { get; init; }
    public required string ShareOfInstalls { get; init; }
    public required string DropFromPrevious { get; init; }
    public required string CompletionRate { get; init; }
    /// <summary>
    /// {0} is the share of installs at the last level, {1} that level, {2} the level with the
    /// largest drop before it, {3} that drop. Both shares already end in "%", so the text must not
    /// add one.
    /// </summary>
    public required string FunnelReading { get; init; }
    /// <summary>
    /// Used when no level has a drop above zero. {0} and {1} mean the same as in FunnelReading.
    /// </summary>
    public required string FunnelReadingNoDrop { get; init; }

    public required string RetentionHeading { get; init; }
    public required string InstallDay { get; init; }
    public required string Installs { get; init; }
    public required string Day1 { get; init; }
    public required string Day7 { get; init; }
    public required string Day30 { get; init; }
    /// <summary>
    /// Shown in place of a share when there is no figure for that day, or the install day has no
    /// installs.
    /// </summary>
    public required string NotYet { get; init; }
    /// <summary>
    /// {0} is how many install days were averaged, {1} the average with its "%". The English text
    /// uses them in reverse order.
    /// </summary>
    public required string RetentionReading { get; init; }
    /// <summary>
    /// Shown when install days exist but none has a day-1 figure yet; with no install days the page
    /// leaves the sentence out.
    /// </summary>
    public required string RetentionNotYet { get; init; }

    public required string DaysHeading { get; init; }
    public required string NewInstalls { get; init; }
    public required string ActivePlayers { get; init; }
    /// <summary>
    /// {0} is the day, {1} the number of active players. The English sentence puts the number
    /// first.
    /// </summary>
    public required string DaysReading { get; init; }

    public required string PlayTimeHeading { get; init; }
    public required string Median { get; init; }
    public required string P90 { get; init; }
    /// <summary>
    /// {0} is the level, {1} its median in minutes.
    /// </summary>
    public required string PlayTimeReading { get; init; }

    public required string HardestHeading { get; init; }
    public required string ByWrongTaps { get; init; }
    public required string ByTips { get; init; }
    public required string Rank { get; init; }
    public required string Question { get; init; }
    public required string QuestionText { get; init; }
    public required string WrongPerPlayer { get; init; }
    public required string TipsPerPlayer { get; init; }
    public required string WrongTaps { get; init; }
    public required string TipsUsed { get; init; }
    /// <summary>
    /// {0} is the question's ID, {1} its text, or the ID again when it has none, and {2} the wrong
    /// taps per player.
    /// </summary>
    public required string HardestReading { get; init; }

    public required string TipsHeading { get; init; }
    /// <summary>
    /// Both the name of the bars and the unit of their axis in the tips chart.
    /// </summary>
    public required string Tips { get; init; }
    /// <summary>
    /// {0} is the total over all levels, {1} the level with the most tips, {2} that level's count.
    /// </summary>
    public required string TipsReading { get; init; }

    public required string StaminaHeading { get; init; }
    public required string Videos { get; init; }
    /// <summary>
    /// {0} is the total over all bars; the sentence is left out when that is zero.
    /// </summary>
    public required string StaminaReading { get; init; }

    public required string CollectionsHeading { get; init; }
    public required string FoundPerPlayer { get; init; }
    /// <summary>
    /// {0} is the level, {1} the number of collectibles in it, so the bar's average can be read
    /// against what there was to find.
    /// </summary>
    public required string CollectionsLabel { get; init; }
    /// <summary>
    /// {0} is the level with the lowest average among those with players, {1} that average per
    /// player.
    /// </summary>
    public required string CollectionsReading { get; init; }

    /// <summary>
    /// The default: For returns it when no language is given, and AnalyticsPage.Message when it
    /// gets no texts.
    /// </summary>
    public static readonly PageText Zh = new()
    {
        Culture = Chinese,
        Title = "塔莎沼 数据分析",
        Channel = "渠道",
        AllChannels = "全部渠道",
        From = "起始日",
        To = "截止日",
        Show = "显示",
        Summary = "{0} 个事件，来自 {1} 个安装。",
        NoEvents = "此图没有事件。",
        Exports = "导出：",
        Level = "关卡 {0}",
        Minutes = "分钟",
        Percent = "%",
        Players = "玩家",
        FunnelHeading = "关卡漏斗",
        Reached = "到达（占安装 %）",
        Completed = "完成（占安装 %）",
        LevelColumn = "关卡",
        CompletedColumn = "完成",
        Entered = "进入",
        ShareOfInstalls = "占安装",
        DropFromPrevious = "较上一关流失",
        CompletionRate = "完成率",
        FunnelReading = "{0} 的安装到达最后一关 {1}；流失最大在关卡 {2} 之前（{3}）。",
        FunnelReadingNoDrop = "{0} 的安装到达最后一关 {1}。",
        RetentionHeading = "留存（按安装日）",
        InstallDay = "安装日",
        Installs = "安装",
        Day1 = "次日",
        Day7 = "第 7 日",
        Day30 = "第 30 日",
        NotYet = "未到",
        RetentionReading = "{0} 批安装的次日留存平均为 {1}。",
        RetentionNotYet = "还没有一批安装到达次日。",
        DaysHeading = "每日安装与活跃玩家",
        NewInstalls = "新安装",
        ActivePlayers = "活跃玩家",
        DaysReading = "活跃玩家最多的一天：{0}，{1} 人。",
        PlayTimeHeading = "每关通关时长（分钟）",
        Median = "中位数",
        P90 = "第 90 百分位",
        PlayTimeReading = "中位通关时长最长的是关卡 {0}：{1} 分钟。",
        HardestHeading = "最难的问题",
        ByWrongTaps = "按每位玩家的错误点击",
        ByTips = "按每位玩家使用的提示",
        Rank = "名次",
        Question = "问题",
        QuestionText = "问题内容",
        WrongPerPlayer = "错误点击/玩家",
        TipsPerPlayer = "提示/玩家",
        WrongTaps = "错误点击",
        TipsUsed = "提示",
        HardestReading = "最难的问题是 {0}「{1}」：每位玩家平均点错 {2} 次。",
        TipsHeading = "每关使用的提示",
        Tips = "提示",
        TipsReading = "共使用 {0} 次提示，最多的是关卡 {1}（{2} 次）。",
        StaminaHeading = "观看体力视频",
        Videos = "视频",
        StaminaReading = "共观看 {0} 次体力视频。",
        CollectionsHeading = "每关找到的收藏品",
        FoundPerPlayer = "每位玩家找到",
        CollectionsLabel = "关卡 {0}（共 {1} 件）",
        CollectionsReading = "每位玩家找到收藏品最少的是关卡 {0}：{1} 件。",
    };

    /// <summary>
    /// Placeholders keep the meaning they have in Zh even where the word order differs, as in
    /// RetentionReading and DaysReading.
    /// </summary>
    public static readonly PageText En = new()
    {
        Culture = English,
        Title = "Tessamoor analytics",
        Channel = "Channel",
        AllChannels = "All channels",
        From = "From",
        To = "To",
        Show = "Show",
        Summary = "{0} events from {1} installs.",
        NoEvents = "No events for this chart.",
        Exports = "Export:",
        Level = "Level {0}",
        Minutes = "minutes",
        Percent = "%",
        Players = "Players",
        FunnelHeading = "Level funnel",
        Reached = "Reached (% of installs)",
        Completed = "Completed (% of installs)",
        LevelColumn = "Level",
        CompletedColumn = "Completed",
        Entered = "Entered",
        ShareOfInstalls = "Share of installs",
        DropFromPrevious = "Drop from previous",
        CompletionRate = "Completion rate",
        FunnelReading = "{0} of installs reach the last level, {1}; the largest drop comes before level {2} ({3}).",
        FunnelReadingNoDrop = "{0} of installs reach the last level, {1}.",
        RetentionHeading = "Retention by install day",
        InstallDay = "Install day",
        Installs = "Installs",
        Day1 = "Day 1",
        Day7 = "Day 7",
        Day30 = "Day 30",
        NotYet = "not yet",
        RetentionReading = "Day-1 retention averages {1} over {0} install days.",
        RetentionNotYet = "No install day has reached its day 1 yet.",
        DaysHeading = "Installs and active players per day",
        NewInstalls = "New installs",
        ActivePlayers = "Active players",
        DaysReading = "Most active players on one day: {1}, on {0}.",
        PlayTimeHeading = "Play time per level (minutes)",
        Median = "Median",
        P90 = "90th percentile",
        PlayTimeReading = "Level {0} takes longest: a median of {1} minutes.",
        HardestHeading = "Hardest questions",
        ByWrongTaps = "By wrong taps per player",
        ByTips = "By tips used per player",
        Rank = "Rank",
        Question = "Question",
        QuestionText = "Text",
        WrongPerPlayer = "Wrong taps per player",
        TipsPerPlayer = "Tips per player",
        WrongTaps = "Wrong taps",
        TipsUsed = "Tips",
        HardestReading = "The hardest question is {0}, \"{1}\": {2} wrong taps per player.",
        TipsHeading = "Tips used per level",
        Tips = "Tips",
        TipsReading = "{0} tips used in all, most in level {1} ({2}).",
        StaminaHeading = "Stamina videos watched",
        Videos = "Videos",
        StaminaReading = "{0} stamina videos watched in all.",
        CollectionsHeading = "Collectibles found per level",
        FoundPerPlayer = "Found per player",
        CollectionsLabel = "Level {0} (of {1})",
        CollectionsReading = "Players find the fewest collectibles in level {0}: {1} each.",
    };

    /// <summary>The texts for a <c>lang</c> value: empty for Chinese, or a culture name; null for one the page lacks.</summary>
    public static PageText? For(string? lang) => lang?.Trim().ToLowerInvariant() switch
    {
        null or "" or "zh" or "zh-cn" => Zh,
        "en" or "en-us" or "en-gb" => En,
        _ => null,
    };

    /// <summary>
    /// Numbers passed in are written the same way on any server. A placeholder beyond the arguments
    /// given throws a FormatException, while surplus arguments are ignored, and a literal brace in
    /// a text must be doubled. The result is plain text, not HTML: whoever puts it in the page has
    /// to encode it, as Render and Section do.
    /// </summary>
    public string Format(string format, params object[] args) => string.Format(CultureInfo.InvariantCulture, format, args);
}

/*
 * Supplies the analytics tests with a fixed set of upload batches, as JSON arrays of events, and
 * with the total number of events. Batches yields two batches from install A and one from install
 * B; the events of a batch share one batch ID, since the service refuses mixed ones. Tests compare
 * the page's figures with sums over these events, so a change here needs a change of the expected
 * numbers there.
 */
using System.Text.Json.Nodes;
using static Tessamoor.Services.Tests.Support.AnalyticsClient;

namespace Tessamoor.Services.Tests.Analytics;

/// <summary>
/// Two installs on two channels over two days (China time): A plays levels 1 and 2 on TAPTAP on 15 May, B plays
/// level 1 on HUAWEI on 16 May. The expected figures are written out in the tests that read them.
/// </summary>
public static class AnalyticsFixtureData
{
    public static IEnumerable<string> Batches()
    {
        const string a = "batch-a-0001";
        // Noon in China, so the day is the 15th in both time zones.
        const string day1 = "2026-05-15T04:00:00Z";
        // Ten events. The duration is the text "3" here but a number in the other batches, so both
        // forms have to be read; level 1 averages (3 + 5) / 2 = 4.
        yield return Batch(
            Event("KVRM-Start_FrontPage", a, time: day1),
            Event("KVRM-Levelact_start", a, parameters: new { level = "1" }, time: day1),
            Event("KVRM_Level_ClickWrong", a, parameters: new { question = "1_1_1" }, time: day1),
            Event("KVRM_Level_ClickWrong", a, parameters: new { question = "1_1_1" }, time: day1),
            Event("KVRM_Level_ClickRight", a, parameters: new { question = "1_1_1" }, time: day1),
            Event("KVRM_Reward_LevelTip", a, parameters: new { level = "1" }, time: day1),
            Event("KVRM_Level_ClickRight", a, parameters: new { question = "1_1_2" }, time: day1),
            Event("KVRM_Level_LvTime_1", a, parameters: new { duration = "3" }, time: day1),
            Event("KVRM-Levelact_Complete", a, parameters: new { level = "1" }, time: day1),
            Event("KVRM-Levelact_Next", a, parameters: new { level = "1" }, time: day1));

        const string a2 = "batch-a-0002";
        // Six events. Level 2 gets no Next event, which leaves a zero in the funnel.
        yield return Batch(
            Event("KVRM-Levelact_start", a2, parameters: new { level = "2" }, time: day1),
            Event("KVRM_Level_ClickRight", a2, parameters: new { question = "2_1_1" }, time: day1),
            Event("KVRM_Reward_Strength", a2, time: day1),
            Event("KVRM_Reward_Strength", a2, time: day1),
            Event("KVRM_Level_LvTime_2", a2, parameters: new { duration = 6.5 }, time: day1),
            Event("KVRM-Levelact_Complete", a2, parameters: new { level = "2" }, time: day1));

        const string b = "batch-b-0001";
        // 16:30 UTC on the 15th is already the 16th in China.
        const string day2 = "2026-05-15T16:30:00Z";
        // Eight events, with install and channel passed each time because the defaults belong to
        // install A.
        yield return Batch(
            Event("KVRM-Levelact_start", b, InstallB, new { level = "1" }, "HUAWEI", day2),
            Event("KVRM_Level_ClickWrong", b, InstallB, new { question = "1_1_1" }, "HUAWEI", day2),
            Event("KVRM_Level_ClickRight", b, InstallB, new { question = "1_1_1" }, "HUAWEI", day2),
            Event("KVRM_Reward_LevelTip", b, InstallB, new { level = "1" }, "HUAWEI", day2),
            Event("KVRM_Reward_LevelTip", b, InstallB, new { level = "1" }, "HUAWEI", day2),
            Event("KVRM_Reward_Strength", b, InstallB, null, "HUAWEI", day2),
            Event("KVRM_Level_LvTime_1", b, InstallB, new { duration = 5 }, "HUAWEI", day2),
            Event("KVRM-Levelact_Complete", b, InstallB, new { level = "1" }, "HUAWEI", day2));
    }

    /// <summary>
    /// Counted from the JSON itself: 10 + 6 + 8 = 24. Each read builds and parses the batches
    /// again.
    /// </summary>
    public static int EventCount => Batches().Sum(batch => JsonNode.Parse(batch)!.AsArray().Count);
}

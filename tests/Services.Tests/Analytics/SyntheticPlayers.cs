using System.Globalization;
using System.Text.Json.Nodes;
using static Tessamoor.Services.Tests.Support.AnalyticsClient;

namespace Tessamoor.Services.Tests.Analytics;

/// <summary>One generated event, kept plain so that tests can reckon the expected figures from it themselves.</summary>
public sealed record SyntheticEvent(string Install, string Channel, DateOnly Day, string Name, string? Level = null, string? Question = null, string? Collection = null, double? Duration = null);

/// <summary>
/// Installs that play the shipped levels the way players do, from a fixed seed: one install a day or more from
/// 1 March 2026, levels on later days, wrong taps, tips and collectibles, and players who stop. Level, question and
/// collectible IDs are the shipped content's, so the page can show their texts.
/// </summary>
public static class SyntheticPlayers
{
    public static readonly DateOnly FirstDay = new(2026, 1, 10);

    private static readonly string[] Levels = ["lv01", "lv02", "lv03", "lv04"];

    private static readonly Dictionary<string, string[]> Collections = new()
    {
        ["lv01"] = ["C00017"],
        ["lv02"] = ["C00021", "C00022", "C00023"],
        ["lv03"] = [],
        ["lv04"] = [],
    };

    public static List<SyntheticEvent> Generate(int installs, int seed = 7, int days = 30, int questionsPerStage = 4)
    {
        var random = new Random(seed);
        var events = new List<SyntheticEvent>();
        for (var i = 0; i < installs; i++)
        {
            var install = Convert.ToHexString(BitConverter.GetBytes((long)i).Concat(BitConverter.GetBytes((long)seed)).ToArray()).ToLowerInvariant();
            var channel = i % 3 == 0 ? "HUAWEI" : "TAPTAP";
            var day = FirstDay.AddDays(random.Next(days));
            events.Add(new(install, channel, day, "KVRM-Start_FrontPage"));
            foreach (var level in Levels)
            {
                events.Add(new(install, channel, day, "KVRM-Levelact_start", level));
                // Harder levels later on: more wrong taps and tips.
                var difficulty = Array.IndexOf(Levels, level) + 1;
                for (var stage = 1; stage <= 2; stage++)
                {
                    for (var q = 1; q <= questionsPerStage; q++)
                    {
                        var question = string.Create(CultureInfo.InvariantCulture, $"{level}_{stage}_{q}");
                        var wrong = random.Next(difficulty + (q == questionsPerStage ? 3 : 0));
                        for (var w = 0; w < wrong; w++)
                        {
                            events.Add(new(install, channel, day, "KVRM_Level_ClickWrong", Question: question));
                        }

                        if (random.NextDouble() < 0.05 * difficulty)
                        {
                            events.Add(new(install, channel, day, "KVRM_Reward_LevelTip", level, question));
                        }

                        events.Add(new(install, channel, day, "KVRM_Level_ClickRight", Question: question));
                    }
                }

                foreach (var collection in Collections[level].Where(_ => random.NextDouble() < 0.6))
                {
                    events.Add(new(install, channel, day, "KVRM_Act_LevelCollection", Collection: collection));
                }

                if (random.NextDouble() < 0.2)
                {
                    events.Add(new(install, channel, day, "KVRM_Reward_Strength"));
                }

                events.Add(new(install, channel, day, "KVRM_Level_LvTime_" + level, level, Duration: Math.Round(2 + (random.NextDouble() * 4 * difficulty), 2)));
                events.Add(new(install, channel, day, "KVRM-Levelact_Complete", level));
                if (random.NextDouble() < 0.3)
                {
                    break;
                }

                events.Add(new(install, channel, day, "KVRM-Levelact_Next", level));
                day = day.AddDays(new[] { 0, 1, 1, 2, 6, 7, 29, 30 }[random.Next(8)]);
            }
        }

        return events;
    }

    /// <summary>The events as the game would upload them: one batch per install and day, at most 1000 events each.</summary>
    public static IEnumerable<string> Batches(IEnumerable<SyntheticEvent> events)
    {
        var n = 0;
        foreach (var group in events.GroupBy(e => (e.Install, e.Day)))
        {
            foreach (var chunk in group.Chunk(1000))
            {
                var batchId = string.Create(CultureInfo.InvariantCulture, $"syn-{n++:D8}");
                yield return Batch([.. chunk.Select(e => ToJson(e, batchId))]);
            }
        }
    }

    private static JsonObject ToJson(SyntheticEvent e, string batchId)
    {
        var parameters = new JsonObject();
        if (e.Level is not null)
        {
            parameters["level"] = e.Level;
        }

        if (e.Question is not null)
        {
            parameters["question"] = e.Question;
        }

        if (e.Collection is not null)
        {
            parameters["collection"] = e.Collection;
        }

        if (e.Duration is not null)
        {
            parameters["duration"] = e.Duration;
        }

        // Noon in China, so the day is the same in the services' time zone.
        var time = e.Day.ToDateTime(new TimeOnly(4, 0), DateTimeKind.Utc).ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture);
        var json = Event(e.Name, batchId, e.Install, null, e.Channel, time);
        json["parameters"] = parameters;
        return json;
    }
}

/// <summary>The figures the page should show, reckoned straight from the generated events.</summary>
public sealed class ExpectedFigures(IReadOnlyList<SyntheticEvent> events, DateOnly today)
{
    public int Installs => events.Select(e => e.Install).Distinct().Count();

    public int Entered(string level) => events.Where(e => e.Name == "KVRM-Levelact_start" && e.Level == level).Select(e => e.Install).Distinct().Count();

    public double Share(string level) => (double)Entered(level) / Installs;

    public IReadOnlyList<string> FunnelLevels => [.. events.Where(e => e.Name == "KVRM-Levelact_start").Select(e => e.Level!).Distinct().Order(StringComparer.Ordinal)];

    /// <summary>Share of the installs of that day that played again exactly <paramref name="after"/> days later; null when not yet due.</summary>
    public double? Retention(DateOnly installDay, int after)
    {
        if (installDay.AddDays(after) > today)
        {
            return null;
        }

        var cohort = events.GroupBy(e => e.Install).Where(g => g.Min(e => e.Day) == installDay).ToList();
        return (double)cohort.Count(g => g.Any(e => e.Day == installDay.AddDays(after))) / cohort.Count;
    }

    public IReadOnlyList<DateOnly> InstallDays => [.. events.GroupBy(e => e.Install).Select(g => g.Min(e => e.Day)).Distinct().Order()];

    /// <summary>Questions by wrong taps per player of their level, hardest first (ties by ID).</summary>
    public IReadOnlyList<(string Question, double PerPlayer)> HardestByWrongTaps(int count) =>
        [.. events.Where(e => e.Name is "KVRM_Level_ClickWrong" or "KVRM_Level_ClickRight").Select(e => e.Question!).Distinct()
            .Select(q => (Question: q, PerPlayer: (double)events.Count(e => e.Name == "KVRM_Level_ClickWrong" && e.Question == q) / Entered(q[..q.IndexOf('_', StringComparison.Ordinal)])))
            .OrderByDescending(x => x.PerPlayer).ThenBy(x => x.Question, StringComparer.Ordinal).Take(count)];
}

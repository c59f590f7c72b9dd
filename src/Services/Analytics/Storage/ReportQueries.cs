/*
 * Builds the whole analytics report from a series of small queries on one connection. Each goes
 * through RowsAsync, which joins a SELECT, the filter's conditions and a tail, and maps the rows
 * with a delegate. ReadAsync then shapes the results in memory: Funnel compares levels in
 * sequence, Percentile summarises play times, and the optional content supplies question texts and
 * collection totals. The funnel is read early because its entry counts are used again for the
 * questions and collections.
 */
using Tessamoor.Contracts.Analytics;
using System.Data;
using System.Data.Common;

namespace Tessamoor.Services.Analytics.Storage;

/// <summary>Reads the page's figures from the roll-ups; no query here reads the raw events.</summary>
internal static class ReportQueries
{
    /// <summary>
    /// Days after the first day on which a return is counted. The SQL parameters take them from
    /// here, but the Due calls repeat the numbers, so both must change together.
    /// </summary>
    private static readonly int[] ReturnDays = [1, 7, 30];

    public static async Task<AnalyticsReport> ReadAsync(DbConnection connection, AnalyticsFilter filter, DateOnly today, AnalyticsContent? content, string culture, CancellationToken ct)
    {
        // An aggregate without GROUP BY returns one row even when nothing matches, so Single
        // holds.
        var events = (await RowsAsync(connection, "SELECT SUM(events) FROM analytics_daily WHERE 1 = 1", filter, "", [], r => SqlRows.Count(r, 0), ct).ConfigureAwait(false)).Single();
        // Counts installs active within the filter, not just those that are new in it.
        var installs = (await RowsAsync(connection, "SELECT COUNT(DISTINCT install_id) FROM analytics_install_days WHERE 1 = 1", filter, "", [], r => SqlRows.Count(r, 0), ct).ConfigureAwait(false)).Single();
        // Passes no filter, so the list of channels stays whole when the page is narrowed to one.
        var channels = await RowsAsync(connection, "SELECT DISTINCT channel FROM analytics_installs", null, " ORDER BY channel", [], r => r.GetString(0), ct).ConfigureAwait(false);

        // The table has one row per install, level and step, so COUNT(*) counts installs, not
        // repeated plays. The filter applies to the day stored for the step.
        var steps = await RowsAsync(
            connection,
            "SELECT level, name, COUNT(*) FROM analytics_level_progress WHERE name IN (@start, @complete, @next)",
            filter,
            " GROUP BY level, name",
            [("start", AnalyticsEvents.LevelStart), ("complete", AnalyticsEvents.LevelComplete), ("next", AnalyticsEvents.LevelNext)],
            r => (Level: r.GetString(0), Name: r.GetString(1), Count: SqlRows.Count(r, 2)),
            ct).ConfigureAwait(false);
        var funnel = Funnel(steps, installs);
        var entered = funnel.ToDictionary(f => f.Level, f => f.Entered, StringComparer.Ordinal);

        // EXISTS counts an install once even if it was active on two channels that day. The filter
        // picks installs by first day and first channel; the return itself may lie outside the
        // filter.
        var retention = await RowsAsync(
            connection,
            """
            SELECT i.first_day, COUNT(*),
                SUM(CASE WHEN EXISTS (SELECT 1 FROM analytics_install_days d WHERE d.install_id = i.install_id AND d.day_number = i.first_day_number + @r1) THEN 1 ELSE 0 END),
                SUM(CASE WHEN EXISTS (SELECT 1 FROM analytics_install_days d WHERE d.install_id = i.install_id AND d.day_number = i.first_day_number + @r7) THEN 1 ELSE 0 END),
                SUM(CASE WHEN EXISTS (SELECT 1 FROM analytics_install_days d WHERE d.install_id = i.install_id AND d.day_number = i.first_day_number + @r30) THEN 1 ELSE 0 END)
            FROM analytics_installs i WHERE 1 = 1
            """,
            filter,
            " GROUP BY i.first_day ORDER BY i.first_day",
            [("r1", ReturnDays[0]), ("r7", ReturnDays[1]), ("r30", ReturnDays[2])],
            r =>
            {
                var day = r.GetString(0);
                var number = AnalyticsSchema.DayNumber(day);
                // Null means the return day has not come yet, which a 0 would hide. For a first
                // day numbered 100 and today 107, days 1 and 7 give counts, while day 30 waits for
                // 130.
                long? Due(int ordinal, int after) => number + after <= today.DayNumber ? SqlRows.Count(r, ordinal) : null;
                return new RetentionRow(day, SqlRows.Count(r, 1), Due(2, 1), Due(3, 7), Due(4, 30));
            },
            ct,
            dayColumn: "i.first_day",
            channelColumn: "i.channel").ConfigureAwait(false);

        var newInstalls = await RowsAsync(connection, "SELECT first_day, COUNT(*) FROM analytics_installs WHERE 1 = 1", filter, " GROUP BY first_day",
            [], r => (Day: r.GetString(0), Count: SqlRows.Count(r, 1)), ct, dayColumn: "first_day").ConfigureAwait(false);
        var active = await RowsAsync(connection, "SELECT day, COUNT(DISTINCT install_id) FROM analytics_install_days WHERE 1 = 1", filter, " GROUP BY day",
            [], r => (Day: r.GetString(0), Count: SqlRows.Count(r, 1)), ct).ConfigureAwait(false);
        var installsOn = newInstalls.ToDictionary(n => n.Day, n => n.Count, StringComparer.Ordinal);
        var activeOn = active.ToDictionary(a => a.Day, a => a.Count, StringComparer.Ordinal);
        // A day found in only one of the two lists gets 0 for the other figure; a day in neither
        // has no row.
        var days = installsOn.Keys.Union(activeOn.Keys).Order(StringComparer.Ordinal)
            .Select(d => new DayRow(d, installsOn.GetValueOrDefault(d), activeOn.GetValueOrDefault(d)))
            .ToList();

        var times = await RowsAsync(connection, "SELECT level, minutes FROM analytics_level_times WHERE 1 = 1", filter, "",
            [], r => (Level: r.GetString(0), Minutes: SqlRows.Real(r, 1)), ct).ConfigureAwait(false);
        var playTime = times.GroupBy(t => t.Level)
            .OrderBy(g => g.Key, NaturalOrder.Instance)
            .Select(g =>
            {
                // Percentile.Of expects ascending values. For 2, 4 and 10 minutes the median is 4,
                // and the 0.9 rank is 1.8, which gives 4 + 0.8 * 6 = 8.8.
                var sorted = g.Select(t => t.Minutes).Order().ToArray();
                return new PlayTimeRow(g.Key, sorted.Length, Percentile.Of(sorted, 0.5), Percentile.Of(sorted, 0.9));
            })
            .ToList();

        // The roll-up stores an empty string where an event had no question, so those rows are
        // left out here; the tip and collection queries do the same with their columns.
        var taps = await RowsAsync(
            connection,
            "SELECT question, name, SUM(events) FROM analytics_daily WHERE name IN (@right, @wrong, @tip) AND question <> ''",
            filter,
            " GROUP BY question, name",
            [("right", AnalyticsEvents.LevelClickRight), ("wrong", AnalyticsEvents.LevelClickWrong), ("tip", AnalyticsEvents.RewardLevelTip)],
            r => (Question: r.GetString(0), Name: r.GetString(1), Count: SqlRows.Count(r, 2)),
            ct).ConfigureAwait(false);
        var questions = taps.GroupBy(t => t.Question)
            .OrderBy(g => g.Key, NaturalOrder.Instance)
            .Select(g =>
            {
                var level = LevelOfQuestion(g.Key);
                // A question without any event of this name has no such row, and the sum is then
                // 0.
                long Sum(string name) => g.Where(t => t.Name == name).Sum(t => t.Count);
                // The last figure is the number of installs that entered the question's level, or
                // 0 if the funnel lacks that level.
                return new QuestionRow(g.Key, level, content?.QuestionText(g.Key, culture),
                    Sum(AnalyticsEvents.LevelClickRight), Sum(AnalyticsEvents.LevelClickWrong), Sum(AnalyticsEvents.RewardLevelTip), entered.GetValueOrDefault(level));
            })
            .ToList();

        var tips = await RowsAsync(connection, "SELECT level, SUM(events) FROM analytics_daily WHERE name = @tip AND level <> ''", filter, " GROUP BY level",
            [("tip", AnalyticsEvents.RewardLevelTip)], r => new CountRow(r.GetString(0), SqlRows.Count(r, 1)), ct).ConfigureAwait(false);
        var stamina = await RowsAsync(connection, "SELECT day, SUM(events) FROM analytics_daily WHERE name = @stamina", filter, " GROUP BY day",
            [("stamina", AnalyticsEvents.RewardStrength)], r => new CountRow(r.GetString(0), SqlRows.Count(r, 1)), ct).ConfigureAwait(false);
        var found = await RowsAsync(connection, "SELECT collection, SUM(events) FROM analytics_daily WHERE name = @found AND collection <> ''", filter, " GROUP BY collection",
            [("found", AnalyticsEvents.ActLevelCollection)], r => (Collection: r.GetString(0), Count: SqlRows.Count(r, 1)), ct).ConfigureAwait(false);
        // Without content, or where it gives no level for a collection, the finds are gathered
        // under a question mark.
        var collections = found
            .GroupBy(f => content?.LevelOfCollection(f.Collection) ?? "?")
            .OrderBy(g => g.Key, NaturalOrder.Instance)
            .Select(g => new CollectionRow(g.Key, g.Sum(f => f.Count), content?.CollectionsIn(g.Key) ?? 0, entered.GetValueOrDefault(g.Key)))
            .ToList();

        return new AnalyticsReport(
            events,
            installs,
            channels,
            funnel,
            retention,
            days,
            playTime,
            questions,
            [.. tips.OrderBy(t => t.Label, NaturalOrder.Instance)],
            [.. stamina.OrderBy(s => s.Label, StringComparer.Ordinal)],
            collections);
    }

    /// <summary>"lv02_2_3" belongs to level "lv02".</summary>
    public static string LevelOfQuestion(string question)
    {
        var parts = question.Split('_');
        // Drops the last two parts and joins the rest, so underscores within a level name survive:
        // a_b_2_3 gives a_b. With fewer than three parts the text is returned unchanged.
        return parts.Length >= 3 ? string.Join('_', parts[..^2]) : question;
    }

    /// <summary>
    /// Compares each level with the one before it in natural order, so the rows must be built in
    /// that sequence.
    /// </summary>
    private static List<FunnelRow> Funnel(IEnumerable<(string Level, string Name, long Count)> steps, long installs)
    {
        var rows = new List<FunnelRow>();
        FunnelRow? previous = null;
        foreach (var level in steps.GroupBy(s => s.Level).OrderBy(g => g.Key, NaturalOrder.Instance))
        {
            long Sum(string name) => level.Where(s => s.Name == name).Sum(s => s.Count);
            var entered = Sum(AnalyticsEvents.LevelStart);
            var completed = Sum(AnalyticsEvents.LevelComplete);
            // The rates are capped at 1 because a filter can cut off earlier steps: 3 starts and 5
            // completions in range would give more than 1. The drop from the previous level is not
            // capped: 40 then 30 gives 0.25, 40 then 50 gives -0.25. It is null for the first
            // level or after one nobody entered.
            var row = new FunnelRow(
                level.Key,
                entered,
                completed,
                Sum(AnalyticsEvents.LevelNext),
                installs > 0 ? Math.Min(1, (double)entered / installs) : 0,
                previous is { Entered: > 0 } p ? 1 - ((double)entered / p.Entered) : null,
                entered > 0 ? Math.Min(1, (double)completed / entered) : 0);
            rows.Add(row);
            previous = row;
        }

        return rows;
    }

    /// <summary>
    /// The select must contain a WHERE, even 1 = 1, because the filter's conditions begin with AND.
    /// GROUP BY and ORDER BY belong in the tail, which follows them. Extra parameters must not be
    /// called channel, from_day or to_day, the names the filter uses.
    /// </summary>
    private static async Task<List<T>> RowsAsync<T>(
        DbConnection connection,
        string select,
        AnalyticsFilter? filter,
        string tail,
        IReadOnlyList<(string Name, object Value)> parameters,
        Func<DbDataReader, T> row,
        CancellationToken ct,
        string dayColumn = "day",
        string channelColumn = "channel")
    {
        await using var command = SqlRows.Command(connection, null, string.Empty);
        foreach (var (name, value) in parameters)
        {
            // Only int and text are told apart; a value of another type would be bound as a
            // string.
            SqlRows.Add(command, name, value is int ? DbType.Int32 : DbType.String, value);
        }

        // Set after the command exists because Conditions adds its parameters to the command while
        // it builds the text.
        command.CommandText = select + FilterSql.Conditions(command, filter, dayColumn, channelColumn) + tail;
        var rows = new List<T>();
        await using var reader = await command.ExecuteReaderAsync(ct).ConfigureAwait(false);
        while (await reader.ReadAsync(ct).ConfigureAwait(false))
        {
            // The delegate has to read its columns now, as the next ReadAsync moves the reader on.
            rows.Add(row(reader));
        }

        return rows;
    }
}

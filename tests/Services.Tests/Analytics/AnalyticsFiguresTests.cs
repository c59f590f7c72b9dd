/*
 * Requests the analytics page, its JSON report and the CSV and JSON exports from the fixture's
 * service, and compares them with figures worked out from the same generated events. The fixture
 * is shared by the class, so the tests only read from it. The page is read by table, row and
 * column through AnalyticsClient, while the exports are parsed here as raw responses. Ratios are
 * compared to nine decimals.
 */
using System.Net;
using System.Text.Json;
using Tessamoor.Services.Tests.Support;

namespace Tessamoor.Services.Tests.Analytics;

/// <summary>The page's rates, retention, hardest questions and collectibles against figures reckoned from the events.</summary>
public sealed class AnalyticsFiguresTests(SyntheticFixture fixture) : IClassFixture<SyntheticFixture>
{
    private readonly AnalyticsClient _client = new(fixture.Client);

    [Fact]
    public async Task The_funnel_gives_each_levels_share_of_installs_and_the_drop_from_the_level_before()
    {
        var page = await _client.FiguresAsync();
        var expected = fixture.Expected;

        Assert.Equal(fixture.Events.Count, page.Events);
        Assert.Equal(expected.Installs, page.Installs);
        Assert.Equal(expected.FunnelLevels, page.Rows("funnel"));
        // The first level has no level before it, so its drop goes unchecked.
        string? previous = null;
        foreach (var level in expected.FunnelLevels)
        {
            Assert.Equal(expected.Entered(level), page.Cell("funnel", level, "entered"));
            Assert.Equal(expected.Share(level), page.Cell("funnel", level, "share"), 9);
            if (previous is not null)
            {
                // The drop is the share lost since the previous level: 100 players entering one
                // level and 70 the next gives 1 - 70/100 = 0.3. The cast avoids integer division.
                Assert.Equal(1 - ((double)expected.Entered(level) / expected.Entered(previous)), page.Cell("funnel", level, "drop"), 9);
            }

            previous = level;
        }

        // The generated players stop after a level three times in ten: the funnel must narrow.
        Assert.True(page.Cell("funnel", "lv04", "share") < page.Cell("funnel", "lv01", "share"));
    }

    [Fact]
    public async Task Retention_gives_day_1_7_and_30_of_each_install_day_and_marks_days_still_to_come()
    {
        var page = await _client.FiguresAsync();
        var expected = fixture.Expected;

        Assert.Equal(expected.InstallDays.Select(d => d.ToString("yyyy-MM-dd")), page.Rows("retention"));
        var due = 0;
        foreach (var day in expected.InstallDays)
        {
            var row = day.ToString("yyyy-MM-dd");
            foreach (var (col, after) in new[] { ("d1", 1), ("d7", 7), ("d30", 30) })
            {
                // Retention gives null for a day that has not come yet, and the pattern lets only
                // real shares through. A share of zero is still a share and must appear as a
                // number, not as the pending text.
                if (expected.Retention(day, after) is { } share)
                {
                    Assert.Equal(share, page.Cell("retention", row, col), 9);
                    due++;
                }
                else
                {
                    Assert.Equal("未到", page.CellText("retention", row, col));
                }
            }
        }

        // Guards the loop against passing with nearly every cell pending; the next assert guards
        // against shares that are all zero.
        Assert.True(due > 50, "the generated days should mostly be due");
        Assert.Contains(expected.InstallDays, d => expected.Retention(d, 1) > 0);
    }

    [Fact]
    public async Task The_hardest_questions_are_ranked_by_wrong_taps_per_player_with_their_text()
    {
        var page = await _client.FiguresAsync();
        var english = await _client.FiguresAsync("?lang=en");
        var hardest = fixture.Expected.HardestByWrongTaps(10);
        var table = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(Path.Combine(fixture.ContentRoot, "Assets", "Mls", "Texts", "zh-CN.table.json")))!;

        // Compares order as well as content, so the ranking itself is under test.
        Assert.Equal(hardest.Select(h => h.Question), page.Rows("hardest-wrong"));
        Assert.All(hardest, h => Assert.Equal(h.PerPlayer, page.Cell("hardest-wrong", h.Question, "per-player"), 9));
        // Level 4's last questions draw the most wrong taps in the generated play.
        Assert.StartsWith("lv04_", hardest[0].Question, StringComparison.Ordinal);
        // The text table and the events name the same question differently: "lv4.q.s2.4" there is
        // "lv04_2_4" here. The page asked for without a language must show the zh-CN text; for
        // English only a non-blank text is required.
        Assert.Equal(table["lv4.q.s2.4"], page.CellText("hardest-wrong", "lv04_2_4", "text"));
        Assert.False(string.IsNullOrWhiteSpace(english.CellText("hardest-wrong", "lv04_2_4", "text")));
        Assert.NotEmpty(page.Rows("hardest-tips"));
    }

    [Fact]
    public async Task Collectibles_found_are_counted_per_level_and_per_player_who_entered_it()
    {
        var page = await _client.FiguresAsync();
        var expected = fixture.Expected;
        // The "or" belongs to the pattern, so the event name condition applies to all three
        // collectibles.
        var foundInLevel2 = fixture.Events.Count(e => e.Name == "KVRM_Act_LevelCollection" && e.Collection is "C00021" or "C00022" or "C00023");

        // Found events are divided by the players who entered the level, not by installs: 30 finds
        // among 20 players would give 1.5, so the figure may exceed 1.
        Assert.Equal((double)foundInLevel2 / expected.Entered("lv02"), page.Bar("collections", "lv02", "per-player"), 9);
        // Matching on the local name finds the text element whatever its XML namespace.
        Assert.Contains(page.Page.Descendants(), e => e.Name.LocalName == "text" && e.Value == "关卡 lv02（共 3 件）");
    }

    [Fact]
    public async Task The_figures_as_json_match_the_page()
    {
        var page = await _client.FiguresAsync("?channel=HUAWEI");
        // Page and report get the same filter, so a difference between them can't come from the
        // choice of events.
        using var response = await fixture.Client.GetAsync("analytics/report.json?channel=HUAWEI");
        using var json = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        var root = json.RootElement;

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(page.Events, root.GetProperty("eventCount").GetInt64());
        Assert.Equal(page.Installs, root.GetProperty("installCount").GetInt64());
        // ToDictionary throws on a repeated level, so the report may list each level once only.
        var funnel = root.GetProperty("funnel").EnumerateArray().ToDictionary(f => f.GetProperty("level").GetString()!, f => f.GetProperty("entered").GetInt64());
        Assert.All(page.Rows("funnel"), level => Assert.Equal(page.Cell("funnel", level, "entered"), funnel[level]));
        Assert.Equal(page.Rows("retention").Count, root.GetProperty("retention").GetArrayLength());
        // Shows that the channel filter took effect; if both sides ignored it, the comparisons
        // above would still agree.
        Assert.True(page.Events < fixture.Events.Count);
    }

    [Fact]
    public async Task The_csv_export_holds_every_event_of_the_filter_streamed_with_a_header()
    {
        // Returns once the headers have arrived, before the body is buffered; the body is read on
        // the next line.
        using var all = await fixture.Client.GetAsync("analytics/export.csv", HttpCompletionOption.ResponseHeadersRead);
        var lines = (await all.Content.ReadAsStringAsync()).Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
        using var huawei = await fixture.Client.GetAsync("analytics/export.csv?channel=HUAWEI&from=2026-01-20&to=2026-01-30");
        var huaweiLines = (await huawei.Content.ReadAsStringAsync()).Split("\r\n", StringSplitOptions.RemoveEmptyEntries);

        Assert.Equal("text/csv", all.Content.Headers.ContentType?.MediaType);
        Assert.True(all.Headers.TransferEncodingChunked, "the export is not streamed");
        Assert.Contains("attachment", all.Content.Headers.ContentDisposition?.ToString(), StringComparison.Ordinal);
        Assert.Equal("batch_id,event_index,install_id,channel,name,occurred_at,day,level,question,collection,duration", lines[0]);
        Assert.Equal(fixture.Events.Count, lines.Length - 1);
        // Both ends of the range count, so 20 to 30 January covers eleven days.
        var expected = fixture.Events.Count(e => e.Channel == "HUAWEI" && e.Day >= new DateOnly(2026, 1, 20) && e.Day <= new DateOnly(2026, 1, 30));
        Assert.Equal(expected, huaweiLines.Length - 1);
        // Column 3 is the channel in the header checked above. Splitting on commas works as long
        // as no field holds a comma itself.
        Assert.All(huaweiLines.Skip(1), l => Assert.Equal("HUAWEI", l.Split(',')[3]));
        var timeRow = lines.First(l => l.Contains("KVRM_Level_LvTime_", StringComparison.Ordinal)).Split(',');
        Assert.Equal(11, timeRow.Length);
        // Duration is the last of the eleven columns, index 10. It is parsed with the invariant
        // culture so that the decimal point reads the same on any machine.
        Assert.True(double.Parse(timeRow[10], System.Globalization.CultureInfo.InvariantCulture) > 0);
    }

    [Fact]
    public async Task The_json_export_is_one_array_of_every_event_of_the_filter()
    {
        using var response = await fixture.Client.GetAsync("analytics/export.json?channel=TAPTAP");
        using var json = JsonDocument.Parse(await response.Content.ReadAsStringAsync());

        Assert.Equal("application/json", response.Content.Headers.ContentType?.MediaType);
        // GetArrayLength throws unless the root itself is an array, so an object wrapped around
        // the events would fail here.
        Assert.Equal(fixture.Events.Count(e => e.Channel == "TAPTAP"), json.RootElement.GetArrayLength());
        var first = json.RootElement[0];
        Assert.Equal("TAPTAP", first.GetProperty("channel").GetString());
        Assert.Equal(32, first.GetProperty("installId").GetString()!.Length);
    }

    /// <summary>
    /// One bad value for each kind of filter, each on a different endpoint: a month 13, a channel
    /// that decodes to "&lt;x&gt;" and an unknown language.
    /// </summary>
    [Theory]
    [InlineData("analytics/export.csv?from=2026-13-01")]
    [InlineData("analytics/export.json?channel=%3Cx%3E")]
    [InlineData("analytics/report.json?lang=xx")]
    public async Task Exports_and_figures_refuse_bad_filters_with_400(string path)
    {
        using var response = await fixture.Client.GetAsync(path);
        var body = await response.Content.ReadAsStringAsync();

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        // The refusal must still be JSON with a readable error, not just a status code.
        Assert.False(string.IsNullOrWhiteSpace(JsonDocument.Parse(body).RootElement.GetProperty("error").GetString()));
    }
}

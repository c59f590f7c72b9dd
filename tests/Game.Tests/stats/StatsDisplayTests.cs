/*
 * Checks the text that stat labels and the stamina countdown show against the values kept in the
 * static StatsManager. Each test opens a StatsRun on its own temporary folder, starts it at a
 * fixed server time, and only then builds a label or counter. A label gets its first text once
 * frames have been stepped, while a counter is ready as soon as its object is activated. Later
 * texts come from changing a stat or letting time pass.
 */
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Logging;
using Tessamoor.Engine.Tests.Save;
using Tessamoor.Engine.UI;
using Tessamoor.Game.Mls;
using Tessamoor.Game.Save;
using Tessamoor.Game.Stats;

namespace Tessamoor.Game.Tests.Stats;

public sealed class StatsDisplayTests : IDisposable
{
    private static readonly DateTime ServerTime = new(2025, 3, 4, 10, 0, 0);
    private readonly TempSaveFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>A label object next to another root, so its deferred set-up runs, as in a real scene.</summary>
    private static (T Label, Label Text) CreateLabel<T>(Action<T> configure) where T : StatsLabel, new()
    {
        _ = new SceneObject("other root");
        var holder = new SceneObject("stamina label", new RectTransform());
        var text = holder.AddComponent<Label>();
        var label = holder.AddComponent<T>();
        // The fields are filled after the component is added, so they have to be in place before
        // the caller steps frames, when the first text is made.
        configure(label);
        return (label, text);
    }

    private static (StatsRestoreTimeCounter Counter, Label Text) CreateCounter()
    {
        var holder = new SceneObject("stamina counter", new RectTransform());
        // The object stays inactive while targetType is set, so the activation below already sees
        // the right stat. Tests read the counter straight after this helper with no frame in
        // between, and so rely on the set-up happening inside SetActive(true).
        holder.SetActive(false);
        var text = holder.AddComponent<Label>();
        var counter = holder.AddComponent<StatsRestoreTimeCounter>();
        counter.targetType = StatsType.Stamina;
        holder.SetActive(true);
        return (counter, text);
    }

    private StatsRun StartedRun(int stamina)
    {
        var run = new StatsRun(_folder.Path);
        run.Start(ServerTime);
        // The value is set after Start, so it replaces whatever the start loaded or restored and
        // the test begins from exactly this amount.
        StatsManager.SetIntStatsValue(StatsType.Stamina, stamina);
        return run;
    }

    [Fact]
    public void A_stat_label_follows_its_stats_and_a_temporary_value_lasts_until_the_next_change()
    {
        using var run = StartedRun(7);
        var (label, text) = CreateLabel<StatsText>(l =>
        {
            l.format = "{0}/{1}";
            l.statsTypes = [StatsType.Stamina, StatsType.MaxStamina];
        });
        run.Host.StepFrames(2, 0f);
        Assert.Equal("7/10", text.Text);

        // The temporary 3 is added to the shown value alone: 7 + 3 reads as 10 while the stored
        // stamina stays 7.
        label.AddTempValue(StatsType.Stamina, 3);
        Assert.Equal("10/10", text.Text);
        Assert.Equal(7, StatsManager.GetIntStatsCount(StatsType.Stamina));

        // The label is rebuilt from the stored value, 7 - 5 = 2. Had the temporary 3 survived the
        // change, it would read 5/10.
        StatsManager.ChangeIntStatsValue(StatsType.Stamina, -5, "EnterLevel");
        Assert.Equal("2/10", text.Text);

        StatsManager.SetIntStatsValue(StatsType.MaxStamina, 12);
        Assert.Equal("2/12", text.Text);
    }

    /// <summary>The localized text of the label's ID (null: the lookup has none), and what the label shows.</summary>
    public static TheoryData<string?, string> LocalizedFormats() => new()
    {
        { "体力 {0}/{1}，奖励 {2}", "体力 7/10，奖励 0" },
        { null, "ID-stamina_format" },
    };

    [Theory]
    [MemberData(nameof(LocalizedFormats))]
    public void A_rich_label_with_a_localized_format_takes_its_format_from_the_localized_texts(string? localized, string expected)
    {
        using var run = StartedRun(7);
        // With null the lookup already in place is kept, and it answers with "ID-" and the ID.
        // That text has no placeholders, so formatting leaves it as it is.
        if (localized is not null)
        {
            GameManagerLink.GetMls = id => id == "stamina_format" ? localized : "ID-" + id;
        }

        var (_, text) = CreateLabel<StatsRichText>(l =>
        {
            l.formatWithMls = true;
            // Carries a placeholder of its own, so a label that wrongly used this field would read
            // "unused 7".
            l.format = "unused {0}";
            l.mlsId = "stamina_format";
            l.statsTypes = [StatsType.Stamina, StatsType.MaxStamina];
            // Custom values follow the ordinary ones in the argument list, so this one fills {2},
            // and UNKNOWN yields 0.
            l.customStatsTypes = [CustomStatsType.UNKNOWN];
        });
        run.Host.StepFrames(2, 0f);

        Assert.Equal(expected, text.Text);
    }

    [Fact]
    public void A_format_that_does_not_fit_the_values_is_logged_and_the_last_text_stays()
    {
        using var run = StartedRun(7);
        var (label, text) = CreateLabel<StatsText>(l =>
        {
            l.format = "{0}";
            l.statsTypes = [StatsType.Stamina];
        });
        run.Host.StepFrames(2, 0f);

        // Index 2 does not exist when there is one value, so the next redraw cannot format.
        // Setting the field redraws nothing by itself; the stat change below does, and the text
        // stays at 7 although stamina is now 6.
        label.format = "{0}/{2}";
        StatsManager.ChangeIntStatsValue(StatsType.Stamina, -1, "EnterLevel");

        Assert.Equal("7", text.Text);
        Assert.Contains(run.Log.Messages(LogLevel.Error), m => m.StartsWith("StatsText on \"stamina label\" cannot show the format \"{0}/{2}\" with 1 values: ", StringComparison.Ordinal));
    }

    [Fact]
    public void The_counter_hides_at_the_cap_and_counts_down_each_second_once_stamina_is_spent()
    {
        using var run = StartedRun(10);
        var (counter, text) = CreateCounter();
        Assert.False(counter.SceneObject.ActiveSelf);
        // The helper sets nothing but targetType, so the 300 seconds were filled in by the counter
        // itself.
        Assert.Equal(300, counter.targetInterval);

        run.Pass(0.5);
        // The counter's object is inactive at this point, so it has to react to the change while
        // hidden. The period starts here, and one second later 299 seconds are left, which reads
        // 04:59.
        StatsManager.ChangeIntStatsValue(StatsType.Stamina, -5, "EnterLevel");
        run.Pass(1);
        Assert.True(counter.SceneObject.ActiveSelf);
        Assert.Equal("04:59", text.Text);

        run.Pass(1);
        Assert.Equal("04:58", text.Text);

        // Back at the cap there is nothing to count down. The check comes 300 seconds later, so it
        // does not fix the moment of hiding within that span.
        StatsManager.SetIntStatsValue(StatsType.Stamina, 10);
        run.Pass(300);
        Assert.False(counter.SceneObject.ActiveSelf);
    }

    /// <summary>Seconds left in the running period when the counter is created, and its text.</summary>
    [Theory]
    [InlineData(119.6, "01:59")]
    [InlineData(45, "00:45")]
    [InlineData(0.4, "00:00")]
    public void The_counter_shows_whole_minutes_and_seconds_left(double remaining, string expected)
    {
        using var run = new StatsRun(_folder.Path);
        var key = run.Record(StatsType.Stamina).key;
        SaveHandler.SetSystemData(key, 3, true);
        // The start is placed so that the wanted time is left of a 300 second period: 45 left
        // means it began 255 seconds ago. All cases lie within one period, so the start-up adds no
        // point. Fractions are cut and not rounded: 119.6 reads 01:59. Both records must be saved
        // before Start reads them.
        SaveHandler.SetSystemData(key + "_d", ServerTime.AddSeconds(remaining - 300), true);
        run.Start(ServerTime);

        var (counter, text) = CreateCounter();

        Assert.True(counter.SceneObject.ActiveSelf);
        Assert.Equal(expected, text.Text);
    }

    /// <summary>
    /// Negative input is held at zero, and minutes do not roll over into hours: 6000.9 seconds are
    /// 100 whole minutes with 0.9 left, which is cut off.
    /// </summary>
    [Theory]
    [InlineData(0d, "00:00")]
    [InlineData(-12d, "00:00")]
    [InlineData(300d, "05:00")]
    [InlineData(6000.9d, "100:00")]
    public void No_time_left_reads_as_zero_and_long_periods_keep_counting_minutes(double remaining, string expected) =>
        Assert.Equal(expected, RestoreCountdown.Format(remaining));
}

/*
 * Pins down when PlayTimeGate rejects a player: a minor may play from 20:00 to 21:00 on an allowed
 * day and is rejected at the end of that hour, or at once outside it. Each test starts a StatsRun
 * at a chosen clock time, calls the gate, then moves time on with Pass. The callback raises
 * _rejections, which begins at zero because xUnit builds a new instance for each case.
 */
using System.Globalization;
using Tessamoor.Engine.Tests.Save;
using Tessamoor.Game.Services;
using Tessamoor.Game.Tests.Stats;

namespace Tessamoor.Game.Tests.Services;

public sealed class PlayTimeGateTests : IDisposable
{
    /// <summary>
    /// Twelve years old at most on the dates used here, so well under 18.
    /// </summary>
    private static readonly DateTime MinorBirth = new(2012, 3, 1);

    private readonly TempSaveFolder _folder = new();
    private readonly StatsRun _run;
    private int _rejections;

    public PlayTimeGateTests()
    {
        _run = new StatsRun(_folder.Path);
        // The config is static, so each test fills it anew instead of using what another test
        // left.
        PlayTimeGate.holidayConfig = HolidayConfig.CreateFilled();
    }

    public void Dispose()
    {
        // The run was built on the folder's path, so it is closed before the folder goes.
        _run.Dispose();
        _folder.Dispose();
    }

    [Theory]
    [InlineData("2024-05-17", true)] // Friday
    [InlineData("2024-05-18", true)] // Saturday
    [InlineData("2024-05-19", true)] // Sunday
    [InlineData("2024-05-20", false)] // Monday
    [InlineData("2024-05-21", false)] // Tuesday
    [InlineData("2024-05-23", false)] // Thursday
    [InlineData("2022-09-12", true)] // listed Monday
    [InlineData("2022-10-04", true)] // listed Tuesday
    [InlineData("2022-10-08", false)] // refused Saturday
    [InlineData("2022-10-09", false)] // refused Sunday
    [InlineData("2022-12-31", true)] // the refresh date is a Saturday like any other
    public void Is_holiday_follows_the_lists_then_the_weekend(string day, bool expected)
    {
        // One minute before midnight lies outside the allowed hour, which shows that the answer
        // depends on the day alone.
        _run.Start(At(day, "23:59"));

        Assert.Equal(expected, PlayTimeGate.isHoliday());
    }

    [Theory]
    [InlineData("2024-05-17", "20:30", 30)] // Friday
    [InlineData("2024-05-19", "20:00", 60)] // Sunday, the hour's first minute
    [InlineData("2024-05-18", "20:59", 1)] // Saturday, its last minute
    [InlineData("2022-10-04", "20:30", 30)] // listed Tuesday
    public void A_minor_inside_the_allowed_hour_is_rejected_when_it_ends(string day, string time, int minutesLeft)
    {
        _run.Start(At(day, time));
        using var check = PlayTimeGate.CheckPlayTime(MinorBirth, () => _rejections++);

        // With 30 minutes left this passes 1799 seconds, one short of the end; the two further
        // seconds below reach 1801 and cross it.
        _run.Pass((minutesLeft * 60) - 1);
        Assert.Equal(0, _rejections);

        _run.Pass(2);
        Assert.Equal(1, _rejections);
    }

    [Theory]
    [InlineData("2024-05-21", "20:30")] // Tuesday
    [InlineData("2022-10-08", "20:30")] // refused Saturday
    [InlineData("2024-05-17", "19:59")] // Friday, a minute early
    [InlineData("2024-05-17", "21:00")] // Friday, the hour is over
    [InlineData("2024-05-17", "08:30")] // Friday morning
    public void A_minor_outside_the_allowed_hour_is_rejected_at_once_and_only_once(string day, string time)
    {
        _run.Start(At(day, time));

        using var check = PlayTimeGate.CheckPlayTime(MinorBirth, () => _rejections++);
        Assert.Equal(1, _rejections);

        // The check is not repeated when the clock later reaches an allowed time.
        _run.Pass(3600);
        Assert.Equal(1, _rejections);
    }

    [Theory]
    [InlineData("2006-05-21", "2024-05-21", "20:30")] // 18th birthday on a Tuesday
    [InlineData("1980-01-01", "2022-10-08", "22:00")]
    public void An_adult_is_never_rejected(string birth, string day, string time)
    {
        _run.Start(At(day, time));

        using var check = PlayTimeGate.CheckPlayTime(DateTime.Parse(birth, CultureInfo.InvariantCulture), () => _rejections++);
        // Two hours from 20:30 lead to 22:30, past the 21:00 limit that would stop a minor.
        _run.Pass(7200);

        Assert.Equal(0, _rejections);
    }

    [Fact]
    public void Disposing_the_check_drops_a_pending_rejection()
    {
        _run.Start(At("2024-05-17", "20:30"));
        var check = PlayTimeGate.CheckPlayTime(MinorBirth, () => _rejections++);

        _run.Pass(60);
        check.Dispose();
        // The rejection was due 30 minutes after the start, so this hour runs well past it.
        _run.Pass(3600);

        Assert.Equal(0, _rejections);
    }

    [Fact]
    public void The_allowed_hour_does_not_stretch_with_the_games_time_scale()
    {
        _run.Start(At("2024-05-17", "20:59"));
        using var check = PlayTimeGate.CheckPlayTime(MinorBirth, () => _rejections++);
        // Scaled time now stands still, so the rejection due 60 seconds after 20:59 arrives only
        // if the wait ignores the time scale.
        _run.Host.Clock.TimeScale = 0f;

        _run.Pass(61);

        Assert.Equal(1, _rejections);
    }

    private static DateTime At(string day, string time) =>
        DateTime.ParseExact($"{day} {time}", "yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);
}

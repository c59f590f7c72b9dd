using System.Reactive.Linq;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Streams;
using Tessamoor.Game.Stats;

namespace Tessamoor.Game.Services;

/// <summary>When a minor may play: on allowed days from 20:00 to 21:00, by the game's clock.</summary>
public static class PlayTimeGate
{
    private const int AllowedHour = 20;

    static PlayTimeGate()
    {
        StaticState.Register(nameof(PlayTimeGate), () => holidayConfig = new HolidayConfig());
    }

    /// <summary>The calendar in force; empty until the game manager fills it.</summary>
    public static HolidayConfig holidayConfig { get; set; } = new();

    /// <summary>Whether today allows a minor to play: listed extra days, then listed refused days, then Friday to Sunday.</summary>
    public static bool isHoliday() => IsHoliday(StatsManager.Now());

    private static bool IsHoliday(DateTime now)
    {
        var today = now.Date;
        if (holidayConfig.availableDateList.Exists(d => d.Date == today))
        {
            return true;
        }

        if (holidayConfig.rejectDateList.Exists(d => d.Date == today))
        {
            return false;
        }

        return today.DayOfWeek is DayOfWeek.Friday or DayOfWeek.Saturday or DayOfWeek.Sunday;
    }

    /// <summary>
    /// Adults play freely; a minor inside the allowed hour is rejected when the hour ends, otherwise at once. Runs
    /// once: the result is not re-checked while the game runs. Dispose the result to drop a pending rejection.
    /// </summary>
    public static IDisposable CheckPlayTime(DateTime birth, Action showReject)
    {
        ArgumentNullException.ThrowIfNull(showReject);
        var now = StatsManager.Now();
        if (RealNameAuthUtils.CheckAdult(birth, now))
        {
            return System.Reactive.Disposables.Disposable.Empty;
        }

        if (IsHoliday(now) && now.Hour == AllowedHour)
        {
            // Real minutes: the allowed hour must not stretch with the game's time scale.
            return Observable.Timer(TimeSpan.FromMinutes(60 - now.Minute), Schedulers.UnscaledTime)
                .Subscribe(_ => showReject());
        }

        showReject();
        return System.Reactive.Disposables.Disposable.Empty;
    }
}

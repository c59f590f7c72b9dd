namespace Tessamoor.Game.Services;

/// <summary>The play calendar of minors: listed extra days, listed refused days and a refresh date that no rule uses.</summary>
public sealed class HolidayConfig
{
    public List<DateTime> rejectDateList = [];
    public List<DateTime> availableDateList = [];
    public DateTime refreshDate;

    /// <summary>The calendar the game ships with.</summary>
    public static HolidayConfig CreateFilled() => new()
    {
        availableDateList =
        [
            new DateTime(2022, 9, 12), new DateTime(2022, 10, 3), new DateTime(2022, 10, 4),
            new DateTime(2022, 10, 5), new DateTime(2022, 10, 6),
        ],
        rejectDateList = [new DateTime(2022, 10, 8), new DateTime(2022, 10, 9)],
        refreshDate = new DateTime(2022, 12, 31),
    };
}

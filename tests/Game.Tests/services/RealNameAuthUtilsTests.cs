/*
 * Tests the three checks of RealNameAuthUtils: the ID number with its birth date, the characters
 * of a name, and the 18th birthday. ID numbers are built by SyntheticIds, and most bad ones differ
 * from a good one in a single respect, so a row fails for the reason in its label. The first two
 * checks need just a string, while the adult check reads the game's clock and so needs a started
 * StatsRun.
 */
using Tessamoor.Engine.Tests.Save;
using Tessamoor.Game.Services;
using Tessamoor.Game.Tests.Stats;

namespace Tessamoor.Game.Tests.Services;

public sealed class RealNameAuthUtilsTests
{
    private static readonly string Valid = SyntheticIds.Make("20040229");
    private static readonly string WithX = SyntheticIds.MakeWithCheckX("19900515");

    /// <summary>
    /// Each row holds a label, a number and the expected birth date, with null for a refusal. The
    /// rows with a leading space or a plus sign keep 18 characters, so their length cannot be what
    /// refuses them. The row that puts x in the last place uses 0 if x is already there, so it
    /// always differs from the valid number.
    /// </summary>
    public static TheoryData<string, string, string?> IdNumbers => new()
    {
        { "valid, leap day", Valid, "2004-02-29" },
        { "valid, last region", SyntheticIds.Make("19800101", region: "91"), "1980-01-01" },
        { "check character x", WithX, "1990-05-15" },
        { "check character X", WithX.ToUpperInvariant(), "1990-05-15" },
        { "wrong check character", SyntheticIds.WithWrongCheck(Valid), null },
        { "x where a digit is due", Valid[..^1] + (Valid[^1] == 'x' ? "0" : "x"), null },
        { "unknown region 10", SyntheticIds.Make("20000101", region: "10"), null },
        { "unknown region 72", SyntheticIds.Make("20000101", region: "72"), null },
        { "first digit 0", SyntheticIds.Make("20000101", region: "01"), null },
        { "month 13", SyntheticIds.Make("20001301"), null },
        { "29 February of a common year", SyntheticIds.Make("20010229"), null },
        { "day 00", SyntheticIds.Make("20000100"), null },
        { "17 characters", Valid[..17], null },
        { "19 characters", Valid + "1", null },
        { "trailing space", Valid + " ", null },
        { "leading space", " " + Valid[..17], null },
        { "letter inside", Valid[..5] + "a" + Valid[6..], null },
        { "sign inside", "+" + Valid[1..], null },
        { "empty", string.Empty, null },
    };

    [Theory]
    [MemberData(nameof(IdNumbers))]
    public void Check_ID_card_18_accepts_only_well_formed_numbers_and_gives_their_birth_date(string _, string id, string? birth)
    {
        var passed = RealNameAuthUtils.CheckIDCard18(id, out var result);

        Assert.Equal(birth is not null, passed);
        // A refused number must give the default date, not a partly parsed one.
        Assert.Equal(birth is null ? default : DateTime.Parse(birth, System.Globalization.CultureInfo.InvariantCulture), result);
        Assert.Equal(TimeSpan.Zero, result.TimeOfDay);
    }

    /// <summary>
    /// U+4E00 and U+9FA5 are the two ends of the accepted range, and the characters just outside
    /// each end are refused. Empty text passes, so a caller that needs a name must check for that
    /// itself. The last row is a surrogate pair, whose halves both lie outside the range.
    /// </summary>
    [Theory]
    [InlineData("张三", true)]
    [InlineData("\u4E00\u9FA5", true)]
    [InlineData("", true)]
    [InlineData("\u9FA6", false)]
    [InlineData("\u4DFF", false)]
    [InlineData("张 三", false)]
    [InlineData("张三A", false)]
    [InlineData("张\"三", false)]
    [InlineData("李·四", false)]
    [InlineData("\uD840\uDC00", false)]
    public void Is_chinese_admits_only_unified_ideographs_up_to_9_FA_5(string text, bool expected) =>
        Assert.Equal(expected, RealNameAuthUtils.IsChinese(text));

    /// <summary>
    /// For a birth on 15 May, 30 April has the larger day but the earlier month, and 1 June the
    /// reverse, so comparing days without months would fail.
    /// </summary>
    [Theory]
    [InlineData("2006-05-15", "2024-05-15", true)]
    [InlineData("2006-05-15", "2024-05-14", false)]
    [InlineData("2006-05-15", "2024-05-16", true)]
    [InlineData("2006-05-15", "2024-04-30", false)]
    [InlineData("2006-05-15", "2024-06-01", true)]
    [InlineData("2006-12-31", "2024-12-31", true)]
    [InlineData("2006-12-31", "2025-01-01", true)]
    [InlineData("2007-01-01", "2024-12-31", false)]
    [InlineData("2006-02-28", "2024-02-28", true)]
    [InlineData("2006-05-15", "2010-05-15", false)]
    [InlineData("1950-01-01", "2024-01-01", true)]
    public void Check_adult_holds_from_the_18_th_birthday_by_the_games_clock(string birth, string now, bool adult)
    {
        var culture = System.Globalization.CultureInfo.InvariantCulture;
        using var folder = new TempSaveFolder();
        using var run = new StatsRun(folder.Path);
        // At 23:59 on the eve of the birthday the player is still a minor, so the hour must not
        // round the age up.
        run.Start(DateTime.Parse(now, culture).AddHours(23).AddMinutes(59));

        Assert.Equal(adult, RealNameAuthUtils.CheckAdult(DateTime.Parse(birth, culture)));
    }
}

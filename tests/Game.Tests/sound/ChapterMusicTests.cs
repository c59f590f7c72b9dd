/*
 * Checks which music a level gets: the chapter whose first level comes last at or before it in the
 * level order, or else the catalogue's general level music. Catalogue builds a table in memory, so
 * no assets are loaded.
 */
using Tessamoor.Engine.Logging;
using Tessamoor.Game.Sound;

namespace Tessamoor.Game.Tests.Sound;

public sealed class ChapterMusicTests
{
    private static readonly string[] Order = ["lv01", "lv02", "lv05", "lv06", "lv09", "lv13", "lv14"];

    private static SoundManager Catalogue(params (string First, long Id)[] chapters) => new()
    {
        LevelMusicId = 10012,
        chapterMusic = [.. chapters.Select(c => new ChapterMusic { FirstLevel = c.First, MusicId = c.Id })],
    };

    /// <summary>
    /// For lv06, at index 3, the chapters start at indexes 0, 2 and 4; the last one not past 3 is
    /// lv05, which gives 10014. lv77 is not in the order and falls back to 10012.
    /// </summary>
    [Theory]
    [InlineData("lv01", 10013)]
    [InlineData("lv02", 10013)]
    [InlineData("lv05", 10014)]
    [InlineData("lv06", 10014)]
    [InlineData("lv09", 10015)]
    [InlineData("lv14", 10015)]
    [InlineData("lv77", 10012)]
    public void A_level_plays_the_bed_of_the_last_chapter_that_starts_at_or_before_it(string level, long bed)
    {
        // Listed out of order on purpose: the level list decides, not the table's order.
        var catalogue = Catalogue(("lv09", 10015), ("lv01", 10013), ("lv05", 10014));

        Assert.Equal(bed, catalogue.MusicIdOfLevel(level, Order));
    }

    /// <summary>
    /// lv04 has no position in the order, so lv06 keeps the music of lv02. lv01 lies before the
    /// first usable chapter and gets the fallback 10012.
    /// </summary>
    [Fact]
    public void A_chapter_whose_first_level_is_not_in_the_list_is_passed_over_with_a_warning()
    {
        using var log = new CaptureSink();
        var catalogue = Catalogue(("lv02", 10013), ("lv04", 10014));

        Assert.Equal(10013, catalogue.MusicIdOfLevel("lv06", Order));
        Assert.Equal(10012, catalogue.MusicIdOfLevel("lv01", Order));
        Assert.Contains(log.Messages(LogLevel.Warning), m => m.Contains("\"lv04\"", StringComparison.Ordinal));
    }
}

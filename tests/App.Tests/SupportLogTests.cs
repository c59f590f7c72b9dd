/*
 * Checks the log at two levels: a whole headless game run whose log file is read back afterwards,
 * and FileSink alone, written with and without a clock. Each test works in its own temporary
 * folder and deletes it in a finally block, so a failed assertion leaves nothing behind.
 */
using System.Globalization;
using Tessamoor.Engine.Logging;

namespace Tessamoor.App.Tests;

/// <summary>Player.log as a maintainer reads it from a player's machine: what ran, when, and through which scenes.</summary>
public sealed class SupportLogTests
{
    [Fact]
    public async Task The_log_opens_with_the_version_and_every_line_has_its_time_and_each_scene_entered_is_named()
    {
        var folder = Path.Combine(Path.GetTempPath(), "tessamoor-log-" + Guid.NewGuid().ToString("N"));
        try
        {
            var (code, output) = await GameProcess.RunAsync("--headless", "--accept-agreement", "--level=lv01", "--until=level", "--data-dir", folder);
            Assert.True(code == 0, output);

            // Blank and indented lines are dropped because they carry no time of their own. The
            // length test must come first, since indexing an empty line would throw.
            var lines = File.ReadAllLines(Path.Combine(folder, AppEnvironment.LogFileName)).Where(l => l.Length > 0 && !char.IsWhiteSpace(l[0])).ToArray();
            Assert.Contains($"INFO  Tessamoor {AppVersion.Full}, ", lines[0], StringComparison.Ordinal);
            // The prefix is cut to the format string's own length, which works only while the
            // format and the time it writes are equally long.
            Assert.All(lines, line => Assert.True(
                DateTime.TryParseExact(line[..FileSink.TimeFormat.Length], FileSink.TimeFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out _),
                line));
            Assert.Contains(lines, l => l.EndsWith(" INFO  Scene Level entered", StringComparison.Ordinal));
        }
        finally
        {
            // A run that failed early may not have made the folder; deleting it unchecked would
            // throw and hide the real failure.
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }

    [Fact]
    public void A_log_without_a_clock_keeps_the_bare_lines_and_one_with_a_clock_starts_each_with_the_local_time()
    {
        var folder = Path.Combine(Path.GetTempPath(), "tessamoor-sink-" + Guid.NewGuid().ToString("N"));
        try
        {
            var clock = new FixedClock(new DateTimeOffset(2027, 3, 9, 21, 5, 7, 42, TimeSpan.FromHours(8)));
            // The block closes both sinks before their files are read.
            using (var timed = new FileSink(Path.Combine(folder, "timed.log"), clock))
            using (var bare = new FileSink(Path.Combine(folder, "bare.log")))
            {
                timed.Write(new LogEntry(LogLevel.Warning, "slow", null));
                bare.Write(new LogEntry(LogLevel.Warning, "slow", null));
            }

            Assert.Equal("2027-03-09 21:05:07.042 WARN  slow", File.ReadAllLines(Path.Combine(folder, "timed.log")).Single());
            Assert.Equal("WARN  slow", File.ReadAllLines(Path.Combine(folder, "bare.log")).Single());
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        /// <summary>
        /// The base class derives local time by adding the zone's offset to this value, so it must
        /// be UTC: 21:05 at +8 becomes 13:05 here and 21:05 again in the log.
        /// </summary>
        public override DateTimeOffset GetUtcNow() => now.ToUniversalTime();

        /// <summary>
        /// Built from the given time's own offset, so the expected text does not depend on the
        /// machine's time zone.
        /// </summary>
        public override TimeZoneInfo LocalTimeZone { get; } = TimeZoneInfo.CreateCustomTimeZone("UTC+8", now.Offset, "UTC+8", "UTC+8");
    }
}

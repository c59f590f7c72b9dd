/*
 * Floods the analytics event file and checks the two limits that hold it back: the disk space
 * reserved for the save and the file's own maximum size. Start builds the host, sets the folder
 * and both limits and runs the first frame; Record then sends a burst of events and waits until
 * they are written. Each test sets the limits so that just one of them can take effect, then
 * examines the bytes on disk and the logged warnings.
 */
using System.Text.Json;
using Tessamoor.Contracts.Analytics;
using Tessamoor.Engine.Logging;
using Tessamoor.Engine.Platform;
using Tessamoor.Engine.Save;
using Tessamoor.Engine.Tests.Save;
using Tessamoor.Game.Core;
using Tessamoor.Game.Services.Analytics;
using Tessamoor.Game.Services.Analytics.Umeng;
using UmengAnalytics = Tessamoor.Game.Services.Analytics.Umeng.Analytics;

namespace Tessamoor.Game.Tests.Services.Analytics;

/// <summary>The event file shares the disk with the save: it stays within its size and never takes the save's room.</summary>
public sealed class EventFileRoomTests : IDisposable
{
    private readonly CaptureSink _log = new();
    /// <summary>
    /// Stays null when a test returns before Start, so Dispose has to allow for that.
    /// </summary>
    private GameHost? _game;

    public void Dispose()
    {
        _log.Dispose();
        _game?.Dispose();
        Application.PersistentDataPath = string.Empty;
    }

    [Fact]
    public async Task Analytics_filling_a_small_data_folder_stop_short_of_the_room_the_save_needs()
    {
        using var disk = TinyDisk.Mount(kilobytes: 512);
        if (disk is null)
        {
            return;
        }

        // The 64 MiB file limit is far above the 512 KiB disk, so the 128 KiB reserve is what must
        // stop the events.
        Start(disk.Path, maxFileBytes: 64 * 1024 * 1024, reserveBytes: 128 * 1024);

        // Far more than the disk holds: before the reserve, the events took the last byte and the save failed.
        await Record(events: 12_000);
        var free = new DriveInfo(disk.Path).AvailableFreeSpace;
        // The lower bound, 126,976 bytes, lets free space dip 4,096 bytes under the reserve. The
        // upper bound shows that the events did fill the disk nearly to the reserve and did not
        // stop early.
        Assert.InRange(free, 128 * 1024 - 4096, 192 * 1024);
        var save = new SaveFileSettings("Tessamoor") { DataFolderOverride = disk.Path, KeyDerivationIterations = 1000 };
        foreach (var level in Enumerable.Range(1, 13))
        {
            SaveFile.Save($"level.{level}", new string('进', 100), save);
        }

        // Without clearing the cache, Load could answer from memory and prove nothing about the
        // disk.
        SaveFile.ClearCache(save);
        Assert.Equal(new string('进', 100), SaveFile.Load($"level.13", string.Empty, save));
        Assert.True(new DriveInfo(disk.Path).AvailableFreeSpace > 0);
        // Exactly one warning is allowed, however many events are dropped, so the log is not
        // flooded in turn.
        Assert.Single(_log.Messages(LogLevel.Warning), m => m.Contains("kept for the save; analytics events are dropped", StringComparison.Ordinal));
    }

    [Fact]
    public async Task Past_its_size_limit_the_event_file_drops_what_was_sent_then_the_oldest_unsent_and_keeps_the_newest()
    {
        var folder = Path.Combine(Path.GetTempPath(), "tessamoor-events-" + Guid.NewGuid().ToString("N"));
        try
        {
            const long limit = 32 * 1024;
            // A reserve of 0 leaves the size limit of 32,768 bytes as the one in force.
            Start(folder, maxFileBytes: limit, reserveBytes: 0);
            await Record(events: 100);
            var file = UmengAnalytics.FilePath!;
            var statePath = Path.Combine(folder, EventOutbox.StateFileName);
            // The first 40 lines were sent; a batch of the next 10 is under way.
            var lines = File.ReadAllLines(file);
            // Byte position where the line after the first given ones starts: their UTF-8 lengths
            // plus one newline each. Two lines of 70 and 71 bytes give 143.
            long Offset(int line) => lines.Take(line).Sum(l => System.Text.Encoding.UTF8.GetByteCount(l) + 1L);
            File.WriteAllText(statePath, JsonSerializer.Serialize(new { Sent = Offset(40), BatchId = "pending", BatchEnd = Offset(50) }));

            await Record(events: 2_000);

            var kept = File.ReadAllLines(file).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("seq").GetInt64()).ToList();
            Assert.True(new FileInfo(file).Length <= limit, $"{new FileInfo(file).Length} bytes");
            // The numbering runs on over both bursts, so 100 + 2,000 events make the newest one
            // 2,100.
            Assert.Equal(2_100, kept[^1]);
            // The kept numbers must run without a gap, which shows that lines were cut from the
            // front and not from the middle.
            Assert.Equal(Enumerable.Range((int)kept[0], kept.Count).Select(i => (long)i), kept);
            // Above 50 means the cut went past the 40 sent lines and also past the 10 of the
            // pending batch, into events not yet sent.
            Assert.True(kept[0] > 50);
            Assert.Contains(_log.Messages(LogLevel.Warning), m => m.Contains("oldest events not yet sent were dropped", StringComparison.Ordinal));

            // What is written down stays inside the file and on a line's start: a later batch reads whole events.
            using var state = JsonDocument.Parse(File.ReadAllText(statePath));
            var sent = state.RootElement.GetProperty("Sent").GetInt64();
            var bytes = File.ReadAllBytes(file);
            Assert.InRange(sent, 0, bytes.LongLength);
            // Zero is the start of the file and has no byte before it, so it is tested first to
            // keep the index from becoming -1.
            Assert.True(sent == 0 || bytes[sent - 1] == (byte)'\n');
        }
        finally
        {
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }

    /// <summary>
    /// A new GameHost starts from clean state, so the path and limits are assigned after it, yet
    /// before the Step that starts the adapter.
    /// </summary>
    private void Start(string folder, long maxFileBytes, long reserveBytes)
    {
        _game = new GameHost();
        Application.PersistentDataPath = folder;
        GameSettings.Current = GameSettings.Current with
        {
            AnalyticsStandIn = new UmengStandInSettings { MaxFileBytes = maxFileBytes, ReserveBytes = reserveBytes },
        };
        _game.Step();
    }

    /// <summary>
    /// The remainder keeps the last part of the question ID between 0 and 8, so the parameter text
    /// has the same length in each event.
    /// </summary>
    private static async Task Record(int events)
    {
        for (var i = 0; i < events; i++)
        {
            GameAnalysisManager.SendEvent(GameAnalysisManager.KEY_CUSTOM, AnalyticsEvents.LevelClickRight, new Dictionary<string, object> { [AnalyticsEvents.QuestionKey] = AnalyticsEvents.QuestionId(7, 1, i % 9) });
        }

        await UmengAnalytics.WhenWritten;
    }
}

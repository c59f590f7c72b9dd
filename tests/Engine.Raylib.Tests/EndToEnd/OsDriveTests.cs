/*
 * Starts the game as a separate process with its pointer driven by the operating system and judges
 * it from outside, by exit code and printed text. One test gives it a display of its own and also
 * reads the JSON report the bot leaves; the other takes the display away and expects a refusal.
 * Both name their temporary paths with a fresh GUID, so runs cannot collide, and clean up in a
 * finally block.
 */
using System.Diagnostics;
using System.Text.Json;
using Tessamoor.Engine.Raylib.Tests.Hosting;
using Tessamoor.Engine.Raylib.Tests.Support;

namespace Tessamoor.Engine.Raylib.Tests.EndToEnd;

/// <summary>
/// The bot playing in the window through the X server's own pointer events (<c>--drive os</c>), so every tap, drag and
/// wheel notch goes the way a player's hand does: through the server, the window manager and the window's input.
/// </summary>
public sealed class OsDriveTests
{
    [ManagedDisplayFact]
    public void The_bot_plays_the_tutorial_and_lv02_to_their_finish_through_the_systems_own_pointer_events()
    {
        // Declared outside the try so that it outlives the game: the game is disposed when the try
        // block ends, then the report is deleted, and the display goes last.
        using var display = ManagedDisplay.Start();
        var report = Path.Combine(Path.GetTempPath(), "tessamoor-os-drive-" + Guid.NewGuid().ToString("N") + ".json");
        try
        {
            // lv02 is played from a first start: the agreement, the start screen and the tutorial level come first.
            using var game = GameWindow.Start(display, "--autoplay", "lv02", "--drive", "os", "--report", report);
            var code = game.WaitForExit(TimeSpan.FromMinutes(12));
            // A null code means the time ran out, so it is told apart from a bad exit code first.
            Assert.True(code is not null, $"The bot did not finish within twelve minutes.\n{game.Transcript()}");
            Assert.True(code == 0, $"The bot's run exited with {code}.\n{game.Transcript()}");
            Assert.Contains("2 passed, 0 failed", game.Printed, StringComparison.Ordinal);

            using var json = JsonDocument.Parse(File.ReadAllText(report));
            var levels = json.RootElement.GetProperty("levels").EnumerateArray()
                .Select(l => (Id: l.GetProperty("level").GetString(), Passed: l.GetProperty("passed").GetBoolean(), Answered: l.GetProperty("questionsAnswered").GetInt32()))
                .ToList();
            // The comparison is ordered: a missing, extra or swapped level fails.
            Assert.Equal(["lv01", "lv02"], levels.Select(l => l.Id));
            Assert.All(levels, l => Assert.True(l.Passed && l.Answered > 0, $"{l.Id} was not played to its finish."));
        }
        finally
        {
            // Does nothing if no report was written, so an early failure keeps its own message.
            File.Delete(report);
        }
    }

    [Fact]
    public async Task Without_an_X_server_driving_the_os_says_so_and_exits_2()
    {
        var program = Path.Combine(AppContext.BaseDirectory, "tessamoor.dll");
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Changes only the child's copy of the environment, not the test process's.
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        var folder = Path.Combine(Path.GetTempPath(), "tessamoor-os-drive-" + Guid.NewGuid().ToString("N"));
        foreach (var arg in new[] { program, "--autoplay", "lv02", "--drive", "os", "--data-dir", folder })
            start.ArgumentList.Add(arg);
        try
        {
            using var process = Process.Start(start)!;
            // Both pipes are drained while the process runs; a full one would block it and the
            // wait would time out.
            var errors = process.StandardError.ReadToEndAsync();
            var output = process.StandardOutput.ReadToEndAsync();
            await process.WaitForExitAsync().WaitAsync(TimeSpan.FromMinutes(1));
            var printed = await output + await errors;
            Assert.Equal(2, process.ExitCode);
            Assert.Contains("there is no X server", printed, StringComparison.Ordinal);
        }
        finally
        {
            // The program may exit before creating the folder, and deleting a missing one throws.
            if (Directory.Exists(folder))
                Directory.Delete(folder, recursive: true);
        }
    }
}

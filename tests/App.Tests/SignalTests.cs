/*
 * Runs the program as a separate process, once for each signal and mode, and checks how it ends.
 * The signal goes out only after the log shows the remote assets loaded, so it reaches a game that
 * is well into its start-up. A clean end means exit code 0, a line naming the signal, and a save
 * that can be read back from the run's own folder.
 */
using Tessamoor.Engine.Save;

namespace Tessamoor.App.Tests;

/// <summary>Ctrl+C and SIGTERM sent to the running program, headless and in a window.</summary>
public sealed class SignalTests
{
    // Only a hang detector: a program that ignores the signal never exits at all.
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    public static TheoryData<string, bool> Cases => new()
    {
        { "INT", false },
        { "TERM", false },
        { "INT", true },
        { "TERM", true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task A_signal_ends_the_game_as_its_close_button_does_with_the_progress_saved(string signal, bool window)
    {
        if (window && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return;
        }

        var folder = Path.Combine(Path.GetTempPath(), "tessamoor-signal-" + Guid.NewGuid().ToString("N"));
        try
        {
            string[] mode = window ? [] : ["--headless"];
            // Declared inside the try, so the process is disposed before the finally block deletes
            // its data folder.
            using var game = GameProcess.Start([.. mode, "--accept-agreement", "--data-dir", folder]);
            Assert.True(await game.WaitForLogAsync(Path.Combine(folder, "Player.log"), "RemoteAssets load finish", TimeSpan.FromSeconds(60)), game.Output);

            game.Signal(signal);
            var code = await game.WaitForExitAsync(Patience);

            // A null code, printed as "none", means no exit code came back; it fails the
            // comparison with 0.
            Assert.True(code == 0, $"exit {code?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "none"}: {game.Output}");
            Assert.Contains($"SIG{signal} received", game.Output, StringComparison.Ordinal);
            var save = new SaveFileSettings("Tessamoor") { DataFolderOverride = folder, FilePath = "SaveFile.sav" };
            Assert.NotEmpty(SaveFile.Load<Dictionary<string, string>>("sys", [], save));
            SaveFile.ClearCache(save);
        }
        finally
        {
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }
}

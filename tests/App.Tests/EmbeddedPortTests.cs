/*
 * Starts the game headless and talks to the HTTP port it opens for its own services.
 * EmbeddedAddressAsync polls Player.log until the game has written the address, so each test waits
 * for that before connecting. One test opens more idle connections than the process may have
 * descriptors and expects the services to go on answering. The other waits for the game's own
 * events to be stored, posts a foreign batch and expects a refusal and an unchanged count. Both
 * end the game before they delete its data folder.
 */
using System.Diagnostics;
using System.Net;
using System.Text.RegularExpressions;
using Tessamoor.Services.Tests.Support;

namespace Tessamoor.App.Tests;

/// <summary>
/// The game's embedded services port: under a flood of idle connections from other local addresses, with the game's
/// file-descriptor limit set low (before the limits, the whole game aborted with "Out of memory."), and against
/// batches from other local processes.
/// </summary>
public sealed partial class EmbeddedPortTests
{
    /// <summary>
    /// Serves both as the limit given to the game and as the number of connections the flood has to
    /// exceed.
    /// </summary>
    private const int DescriptorLimit = 1024;

    [Fact]
    public async Task A_flood_of_the_embedded_port_past_the_descriptor_limit_leaves_the_game_running_and_its_services_answering()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        var folder = Path.Combine(Path.GetTempPath(), "tessamoor-flood-" + Guid.NewGuid().ToString("N"));
        // The shell lowers its own limit, hard and soft, and exec then replaces it with the game,
        // which inherits the limit and keeps the process id. HasExited and Kill below therefore
        // concern the game itself. "$0" is the program path and "$@" the options after it; if
        // ulimit fails, the game is not started.
        var start = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in new[] { "-c", $"ulimit -n {DescriptorLimit} && exec dotnet \"$0\" \"$@\"", GameProcess.ProgramPath, "--headless", "--data-dir", folder })
        {
            start.ArgumentList.Add(arg);
        }

        using var game = Process.Start(start)!;
        // The handlers throw the text away but keep the pipes drained; a game writing to a full
        // pipe would hang. The test reads Player.log instead.
        game.OutputDataReceived += (_, _) => { };
        game.ErrorDataReceived += (_, _) => { };
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        try
        {
            var address = await EmbeddedAddressAsync(Path.Combine(folder, "Player.log"), TimeSpan.FromSeconds(60));
            // Asked before the flood, so that a missing answer later can be put down to the flood.
            Assert.True(await ConnectionFlood.AnswersAsync(address, TimeSpan.FromSeconds(10)), "the embedded services never answered");

            using var one = await ConnectionFlood.OpenAsync(address, 700, "127.0.0.2");
            using var many = await ConnectionFlood.OpenAsync(address, 150, [.. Enumerable.Range(3, 6).Select(i => $"127.0.0.{i}")]);
            Assert.True(one.Opened + many.Opened > DescriptorLimit, $"only {one.Opened + many.Opened} connections opened");

            // The idle connections are cut after ten seconds; the game's own requests come from 127.0.0.1 meanwhile.
            Assert.True(await ConnectionFlood.AnswersAsync(address, TimeSpan.FromSeconds(40)), "the embedded services did not answer under the flood");
            // The message is built even when the check passes, and ExitCode throws while the
            // process runs, hence the inner test for HasExited.
            Assert.False(game.HasExited, $"the game ended under the flood with code {(game.HasExited ? game.ExitCode : 0)}");
            Assert.DoesNotContain("Out of memory", File.ReadAllText(Path.Combine(folder, "Player.log")), StringComparison.Ordinal);
        }
        finally
        {
            if (!game.HasExited)
            {
                game.Kill(entireProcessTree: true);
            }

            await game.WaitForExitAsync();
            try
            {
                // Clean-up must not hide the test's own result. The catch also covers a folder
                // that was never created, since that exception derives from IOException.
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    [Fact]
    public async Task The_embedded_services_take_the_games_own_events_and_refuse_a_batch_from_another_local_process()
    {
        var folder = Path.Combine(Path.GetTempPath(), "tessamoor-token-" + Guid.NewGuid().ToString("N"));
        // Not a using declaration, because the game has to be ended in the finally before its
        // folder is deleted.
        var game = GameProcess.Start("--headless", "--accept-agreement", "--data-dir", folder);
        try
        {
            var address = await EmbeddedAddressAsync(Path.Combine(folder, "Player.log"), TimeSpan.FromSeconds(60));
            using var http = new HttpClient { BaseAddress = address, Timeout = TimeSpan.FromSeconds(10) };
            var analytics = new AnalyticsClient(http);

            // The game's start-up events arrive with its token; then a stranger's batch, which must not.
            var end = DateTime.UtcNow + TimeSpan.FromSeconds(60);
            long stored = 0;
            // Asks twice a second until the count is no longer zero, and keeps the last figure for
            // the comparison below.
            while (DateTime.UtcNow < end && (stored = (await analytics.FiguresAsync()).Events) == 0)
            {
                await Task.Delay(500);
            }

            var (status, _) = await analytics.PostAsync(AnalyticsClient.Batch(AnalyticsClient.Event("KVRM_Reward_Strength", "stranger-0001")));

            Assert.True(stored > 0, "the game's own events never arrived: " + game.Output);
            Assert.Equal(HttpStatusCode.Unauthorized, status);
            // The count must equal the one read before the post, which shows that the refused
            // batch was not stored in spite of its 401.
            Assert.Equal(stored, (await analytics.FiguresAsync()).Events);
        }
        finally
        {
            game.Dispose();
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    private static async Task<Uri> EmbeddedAddressAsync(string log, TimeSpan patience)
    {
        var end = DateTime.UtcNow + patience;
        while (DateTime.UtcNow < end)
        {
            if (File.Exists(log))
            {
                // Sharing for write and delete lets the game go on writing or renaming its log
                // while it is read. The whole file is read again each time, so a line cut short
                // now is matched on a later pass.
                using var reader = new StreamReader(new FileStream(log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete));
                if (EmbeddedLine().Match(await reader.ReadToEndAsync()) is { Success: true } found)
                {
                    return new Uri(found.Groups[1].Value);
                }
            }

            await Task.Delay(200);
        }

        throw new TimeoutException("The game never logged its embedded services' address.");
    }

    [GeneratedRegex(@"Embedded game services at (http://127\.0\.0\.1:\d+/)")]
    private static partial Regex EmbeddedLine();
}

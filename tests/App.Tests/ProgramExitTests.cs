/*
 * Runs the built program headless in a child process and judges it by its exit code and printed
 * text. One test prepares a data folder with an in-process world, another begins with a new
 * folder, and the theory covers starts that cannot become ready. RunAsync launches the program for
 * all of them and gathers its output, and the tests that name their own folder delete it in a
 * finally block.
 */
using System.Diagnostics;

namespace Tessamoor.App.Tests;

/// <summary>The built program, run as a process: the headless start-up check and its exit codes.</summary>
public sealed class ProgramExitTests
{
    private static readonly string ProgramPath = Path.Combine(AppContext.BaseDirectory, "tessamoor.dll");

    [Fact]
    public async Task Headless_until_ready_exits_zero_once_the_ready_sign_shows()
    {
        await using var world = await StartupWorld.StartAsync(StartupWorld.RemoteRootWith(StartupWorld.NoRealNameConfiguration));
        // The agreement is accepted in this world, and the program below gets the same data folder
        // but no --accept-agreement, so it depends on the saved acceptance.
        world.AcceptAgreement();
        world.Until(() => world.ReadySignShown, "the ready sign");

        var (code, output) = await RunAsync("--headless", "--until", "ready", "--max-frames", "1200", "--data-dir", world.DataFolder);

        Assert.True(code == 0, output);
        Assert.Contains("Start-up reached \"ready\"", output, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_fresh_run_with_the_embedded_services_gets_ready_once_the_agreement_is_accepted()
    {
        // The folder is only named here, not created, so the program meets a first run; the
        // clean-up therefore checks that it exists.
        var folder = Path.Combine(Path.GetTempPath(), "tessamoor-exit-" + Guid.NewGuid().ToString("N"));
        try
        {
            var (code, output) = await RunAsync("--headless", "--until", "ready", "--accept-agreement", "--max-frames", "1200", "--data-dir", folder);

            Assert.True(code == 0, output);
            Assert.Contains("Accepting the user agreement as asked on the command line.", output, StringComparison.Ordinal);
            Assert.Contains("Start-up reached \"ready\"", output, StringComparison.Ordinal);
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
    /// Each row pairs extra arguments with the reason expected in the output.
    /// </summary>
    public static TheoryData<string[], string> Stuck => new()
    {
        // A first run stops at the agreement.
        { [], "the user agreement waits for the player" },
        // Nothing answers at the named server: the notice shows.
        { ["--server", "http://127.0.0.1:9/"], "the notice panel shows" },
    };

    [Theory]
    [MemberData(nameof(Stuck))]
    public async Task Headless_until_ready_fails_with_the_reason_when_start_up_cannot_get_there(string[] extra, string reason)
    {
        var folder = Path.Combine(Path.GetTempPath(), "tessamoor-exit-" + Guid.NewGuid().ToString("N"));
        try
        {
            // These runs are meant to use up their frames, so the limit is 240 instead of 1200,
            // and the message checked below repeats that number.
            var (code, output) = await RunAsync(["--headless", "--until", "ready", "--max-frames", "240", "--data-dir", folder, .. extra]);

            Assert.Equal(1, code);
            Assert.Contains("Start-up did not reach \"ready\" within 240 frames", output, StringComparison.Ordinal);
            Assert.Contains(reason, output, StringComparison.Ordinal);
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
    /// Returns standard output followed by standard error, so lines from the two streams are not in
    /// the order of time.
    /// </summary>
    internal static async Task<(int Code, string Output)> RunAsync(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(ProgramPath);
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        using var process = Process.Start(start)!;
        // Both reads start before the wait for the exit, because a child that fills an unread pipe
        // would block and never end.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(5));
        await process.WaitForExitAsync(timeout.Token);
        return (process.ExitCode, await stdout + await stderr);
    }
}

using Tessamoor.Contracts;
namespace Tessamoor.App.Tests;

/// <summary>The program started where no window can open: a message a player can act on and exit code 3, never a crash.</summary>
public sealed class NoDisplayTests
{
    public static TheoryData<string, string?, string?, string> Displays => new()
    {
        { "no display at all", null, null, "no display is set" },
        { "Wayland without Xwayland", null, "wayland-7", "the Wayland desktop offers no X11 display" },
        // No X server listens on this number: the connection is refused.
        { "a display that refuses", ":24987", null, "the display \":24987\" refuses the connection" },
    };

    [Theory]
    [MemberData(nameof(Displays))]
    public async Task Without_a_usable_display_the_program_says_so_and_exits_3(string situation, string? display, string? wayland, string message)
    {
        var folder = Path.Combine(Path.GetTempPath(), "tessamoor-nodisplay-" + Guid.NewGuid().ToString("N"));
        try
        {
            var environment = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland };

            var (code, output) = await GameProcess.RunAsync(environment, "--frames", "5", "--data-dir", folder);

            Assert.True(code == (int)ExitCode.NoWindow, $"{situation}: exit {code}\n{output}");
            Assert.Contains("The game window cannot open: " + message, output, StringComparison.Ordinal);
            Assert.Contains("--headless", output, StringComparison.Ordinal);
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

using System.Diagnostics;
using Tessamoor.Engine.Raylib.Tests.Support;

namespace Tessamoor.Engine.Raylib.Tests.EndToEnd;

/// <summary>The game's window as the desktop sees it: its icon in the sizes a title bar and a task switcher pick from, and its class.</summary>
public sealed class WindowIconTests
{
    [WindowPropertiesFact]
    public void The_game_window_carries_the_game_icon_at_every_size_and_the_desktop_entry_class()
    {
        using var display = ManagedDisplay.Start();
        var folder = Path.Combine(Path.GetTempPath(), "tessamoor-icon-" + Guid.NewGuid().ToString("N"));
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { Path.Combine(AppContext.BaseDirectory, "tessamoor.dll"), "--frames", "100000", "--data-dir", folder })
            start.ArgumentList.Add(arg);
        start.Environment["DISPLAY"] = display.Name;
        using var game = Process.Start(start)!;
        try
        {
            var window = display.XDoTool("search", "--sync", "--onlyvisible", "--classname", "Tessamoor").Split('\n')[0];

            // The window is mapped before the game sets its icon: a slow machine may show it bare for a moment.
            var sides = new[] { 16, 32, 48, 64, 128 };
            bool AllSizes(string text) => sides.All(side => text.Contains($"Icon ({side} x {side})", StringComparison.Ordinal));
            var properties = XProp(display.Name, window, "_NET_WM_ICON", "WM_CLASS");
            for (var waited = 0; waited < 200 && !AllSizes(properties); waited++)
            {
                Thread.Sleep(100);
                properties = XProp(display.Name, window, "_NET_WM_ICON", "WM_CLASS");
            }

            foreach (var side in sides)
                Assert.Contains($"Icon ({side} x {side})", properties, StringComparison.Ordinal);
            // The desktop entry's StartupWMClass ties the window to its menu entry and icon.
            Assert.Contains("WM_CLASS(STRING) = \"Tessamoor\", \"Tessamoor\"", properties, StringComparison.Ordinal);
        }
        finally
        {
            game.Kill(entireProcessTree: true);
            game.WaitForExit(TimeSpan.FromSeconds(10));
            if (Directory.Exists(folder))
                Directory.Delete(folder, recursive: true);
        }
    }

    private static string XProp(string display, string window, params string[] names)
    {
        var start = new ProcessStartInfo("xprop") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var arg in new[] { "-id", window }.Concat(names))
            start.ArgumentList.Add(arg);
        start.Environment["DISPLAY"] = display;
        using var process = Process.Start(start)!;
        var text = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return text;
    }
}

/// <summary>A window test that reads the window's properties with xprop on a display of its own; skipped, saying why, without them.</summary>
public sealed class WindowPropertiesFactAttribute : FactAttribute
{
    public WindowPropertiesFactAttribute()
    {
        if (Support.ManagedDisplay.Missing is { } missing)
            Skip = missing;
        else if (!(Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator).Any(folder => folder.Length > 0 && File.Exists(Path.Combine(folder, "xprop"))))
            Skip = "xprop is not installed (apt-get install x11-utils; .ci/run does).";
    }
}

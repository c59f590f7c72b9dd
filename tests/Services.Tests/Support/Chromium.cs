namespace Tessamoor.Services.Tests.Support;

/// <summary>The Chromium of the machine: TESSAMOOR_CHROMIUM, or the first chromium on PATH.</summary>
public static class Chromium
{
    public static string? Path { get; } = Find();

    private static string? Find()
    {
        if (Environment.GetEnvironmentVariable("TESSAMOOR_CHROMIUM") is { Length: > 0 } given && File.Exists(given))
        {
            return given;
        }

        var names = new[] { "chromium", "chromium-browser", "google-chrome" };
        return (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(System.IO.Path.PathSeparator)
            .SelectMany(dir => names.Select(name => System.IO.Path.Combine(dir, name)))
            .FirstOrDefault(File.Exists);
    }
}

/// <summary>A test that drives a real browser; skipped, saying why, when no Chromium is installed.</summary>
public sealed class ChromiumFactAttribute : FactAttribute
{
    public ChromiumFactAttribute()
    {
        if (Chromium.Path is null)
        {
            Skip = "Chromium is not installed (apt-get install chromium, or set TESSAMOOR_CHROMIUM to its path).";
        }
    }
}

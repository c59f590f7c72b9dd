using Tessamoor.Engine.Core;
using Tessamoor.Engine.Loop;

namespace Tessamoor.Engine.Platform;

/// <summary>What the game may ask of the application: identity, frame rate, quitting, the browser and the data folder.</summary>
public static class Application
{
    private static IUrlOpener _urlOpener = new NullUrlOpener();

    static Application()
    {
        StaticState.Register(nameof(Application), Reset);
    }

    public static string ProductName { get; set; } = "Tessamoor";

    public static string Version { get; set; } = "1.0.0";

    public static string DeviceModel { get; set; } = "Desktop";

    public static int TargetFrameRate { get; set; } = -1;

    /// <summary>Where saves live; the host sets it before play.</summary>
    public static string PersistentDataPath { get; set; } = string.Empty;

    /// <summary>Where what can be made again is kept (raster cache); empty means under <see cref="PersistentDataPath"/>.</summary>
    public static string CachePath { get; set; } = string.Empty;

    /// <summary>Play means a game loop is running.</summary>
    public static bool IsPlaying => GameLoop.Current is not null;

    public static bool QuitRequested { get; private set; }

    public static event Action? Quitting;

    public static void Quit()
    {
        if (QuitRequested)
        {
            return;
        }

        QuitRequested = true;
        Quitting?.Invoke();
    }

    public static IUrlOpener UrlOpener
    {
        get => _urlOpener;
        set => _urlOpener = value ?? new NullUrlOpener();
    }

    /// <summary>Opens a web page in the browser; anything but an absolute http or https address is refused.</summary>
    public static bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Logging.Log.Error($"Refused to open \"{url}\": only http and https addresses open in the browser.");
            return false;
        }

        return _urlOpener.Open(uri);
    }

    private static void Reset()
    {
        ProductName = "Tessamoor";
        Version = "1.0.0";
        DeviceModel = "Desktop";
        TargetFrameRate = -1;
        CachePath = string.Empty;
        QuitRequested = false;
        Quitting = null;
        _urlOpener = new NullUrlOpener();
    }
}

public interface IUrlOpener
{
    bool Open(Uri uri);
}

/// <summary>Headless runs record what would have opened instead of starting a browser.</summary>
public sealed class NullUrlOpener : IUrlOpener
{
    public List<Uri> Opened { get; } = [];

    public bool Open(Uri uri)
    {
        Opened.Add(uri);
        return true;
    }
}

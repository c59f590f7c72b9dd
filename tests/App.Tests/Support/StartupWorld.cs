using System.Numerics;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Logging;
using Tessamoor.Engine.Loop;
using Tessamoor.Engine.Tests.Input;
using Tessamoor.Engine.UI;
using Tessamoor.Game.Core;
using Tessamoor.Game.Level;
using Tessamoor.Services.Hosting;

namespace Tessamoor.App.Tests;

/// <summary>
/// The game as the program starts it, headless, against the real services on loopback and a data folder of its own.
/// Frames are stepped with a short real pause so that network answers arrive while the game waits for them.
/// </summary>
public sealed class StartupWorld : IAsyncDisposable
{
    private const int PatienceFrames = 3000;

    private string? _remoteRoot;
    private string _contentRoot = ContentRoot;

    private StartupWorld(RunningServices services, string dataFolder, HttpMessageHandler? contentTransport)
    {
        Services = services;
        DataFolder = dataFolder;
        ContentTransport = contentTransport;
    }

    public RunningServices Services { get; }

    public string DataFolder { get; }

    public HttpMessageHandler? ContentTransport { get; }

    public HeadlessHost Host { get; private set; } = null!;

    public CaptureSink Log { get; private set; } = null!;

    public TestPointer Pointer { get; private set; } = null!;

    public GameManager Manager => GameManager.Instance ?? throw new InvalidOperationException("No game manager was placed.");

    public static string ContentRoot { get; } = AppEnvironment.FindContentRoot();

    /// <summary>Starts the services (with <paramref name="remoteRoot"/> as the static file host's folder when given) and the first run.</summary>
    /// <param name="contentRoot">The game's content folder; the shipped one when not given.</param>
    public static async Task<StartupWorld> StartAsync(string? remoteRoot = null, HttpMessageHandler? contentTransport = null, string? contentRoot = null)
    {
        var folder = Path.Combine(Path.GetTempPath(), "tessamoor-startup-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var options = new ServicesOptions { ContentRoot = ContentRoot, RemoteRoot = remoteRoot, DataFolder = Path.Combine(folder, "services"), ConfigureLogging = _ => { } };
        var services = await GameServices.StartAsync(options, CancellationToken.None);
        var world = new StartupWorld(services, folder, contentTransport) { _remoteRoot = remoteRoot, _contentRoot = contentRoot ?? ContentRoot };
        world.NewRun();
        return world;
    }

    /// <summary>A static file host's folder like the shipped one, with <paramref name="configuration"/> as the remote configuration.</summary>
    public static string RemoteRootWith(string configuration)
    {
        var root = Path.Combine(Path.GetTempPath(), "tessamoor-remote-" + Guid.NewGuid().ToString("N"));
        var shipped = Path.Combine(ContentRoot, "remote");
        foreach (var file in Directory.EnumerateFiles(shipped, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(root, Path.GetRelativePath(shipped, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }

        File.WriteAllText(Path.Combine(root, "game", "tessamoor", "1.0.json"), configuration);
        return root;
    }

    /// <summary>A remote configuration that asks for no real-name check, so the start panel takes taps.</summary>
    public const string NoRealNameConfiguration = """{ "default": { "wrong": 3, "wrongfunction": true, "fcm": false, "rewarddelay": 3 } }""";

    /// <summary>A fresh start of the game over the same data folder and services, as a second launch is.</summary>
    public void NewRun()
    {
        Log?.Dispose();
        Host?.Dispose();
        Host = new HeadlessHost();
        Log = new CaptureSink();
        Pointer = new TestPointer(Host);
        GameComposition.Start(Host.Loop, _contentRoot, Services.BaseAddress, DataFolder, ContentTransport);
    }

    /// <summary>The analytics events sent from now on in this run, as back-end bits and name.</summary>
    public List<(Game.Services.Analytics.AnalyticsBackends Type, string Name)> RecordEvents()
    {
        var events = new List<(Game.Services.Analytics.AnalyticsBackends, string)>();
        Game.Services.Analytics.GameAnalysisManager.OnEventSend += (type, name, _) => events.Add((type, name));
        return events;
    }

    public void Step()
    {
        Host.Step();
        // A level's content loads on worker threads in real time while its entry's watch counts game time: during an
        // entry, frames keep to the wall clock so that a loaded machine's slow load is not given up early.
        Thread.Sleep(LevelManager.EntryUnderWay ? EntryFrame : TimeSpan.FromMilliseconds(2));
    }

    private static readonly TimeSpan EntryFrame = TimeSpan.FromSeconds(HeadlessHost.DefaultDelta);

    /// <summary>Steps until the condition holds; fails when it has not after many frames.</summary>
    /// <param name="withoutManager">The condition may hold before any game manager is placed (a first scene that failed).</param>
    public void Until(Func<bool> condition, string what, bool withoutManager = false)
    {
        for (var i = 0; i < PatienceFrames; i++)
        {
            if ((withoutManager || GameManager.Instance is not null) && condition())
            {
                return;
            }

            Step();
        }

        Assert.Fail($"Never saw {what}; errors: {string.Join(" | ", Log.Messages(LogLevel.Error))}");
    }

    /// <summary>Steps the game seconds (of game time).</summary>
    public void Seconds(double seconds)
    {
        var end = Host.Clock.UnscaledTime + seconds;
        while (Host.Clock.UnscaledTime < end - 1e-9)
        {
            Step();
        }
    }

    /// <summary>A tap at the centre of the element as the screen shows it.</summary>
    public void Tap(Component element)
    {
        var rect = (RectTransform)element.Transform;
        var world = rect.WorldRect;
        Pointer.Tap(new Vector2(world.X + (world.Width / 2f), world.Y + (world.Height / 2f)));
    }

    public bool Shown(SceneObject? target) => target is { ActiveInHierarchy: true };

    public bool AgreementShown => Shown(Manager._permissionPanel.root);

    public bool ReadySignShown => Shown(Manager._startPanelInfo.ReadySign?.SceneObject);

    public bool NoticeShown => Shown(Manager._noticePanelInfo.Base?.SceneObject);

    /// <summary>Runs to the agreement and accepts it.</summary>
    public void AcceptAgreement()
    {
        Until(() => AgreementShown, "the user agreement");
        Tap(Manager._permissionPanel.OK!);
    }

    public async ValueTask DisposeAsync()
    {
        Log.Dispose();
        Host.Dispose();
        await Services.DisposeAsync();
        foreach (var folder in new[] { DataFolder, _remoteRoot })
        {
            try
            {
                if (folder is not null)
                {
                    Directory.Delete(folder, recursive: true);
                }
            }
            catch (IOException)
            {
            }
        }
    }
}

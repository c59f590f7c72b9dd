using Tessamoor.Engine.Core;

namespace Tessamoor.Game.Services.Ads.StandIn;

/// <summary>The state of the desktop stand-in of the ad network, shared by its call classes.</summary>
public static class TopOnStandIn
{
    private static CancellationTokenSource stop = new();

    static TopOnStandIn()
    {
        StaticState.Register(nameof(TopOnStandIn), Reset);
    }

    public static string? Channel { get; internal set; }

    public static IReadOnlyDictionary<string, string>? CustomMap { get; internal set; }

    public static bool? LogDebug { get; internal set; }

    /// <summary>How often the consent dialog was asked for.</summary>
    public static int ConsentDialogRequests { get; internal set; }

    internal static SdkWorker Worker { get; private set; } = new(stop.Token);

    /// <summary>Completes when every report queued so far has reached the SDK's listeners.</summary>
    public static Task WhenReported => Worker.Idle;

    private static void Reset()
    {
        stop.Cancel();
        stop.Dispose();
        stop = new CancellationTokenSource();
        Worker = new SdkWorker(stop.Token);
        Channel = null;
        CustomMap = null;
        LogDebug = null;
        ConsentDialogRequests = 0;
    }
}

using Tessamoor.Engine.Logging;
using Tessamoor.Engine.Loop;
using Tessamoor.Game.Core;

namespace Tessamoor.App;

/// <summary>One run of the game on a host: builds the first scene, then steps frames until told to stop.</summary>
public sealed class GameRun(AppOptions options, string contentRoot, Uri serverAddress)
{
    public string ContentRoot { get; } = contentRoot;

    public Uri ServerAddress { get; } = serverAddress;

    public int RunHeadless()
    {
        using var host = new HeadlessHost();
        GameHooks.Install(host.Loop);
        var frames = options.Frames ?? options.MaxFrames;
        for (var i = 0; i < frames; i++)
        {
            host.Step();
        }

        if (options.Until is not null)
        {
            Log.Error($"Start-up did not reach \"{options.Until}\" within {frames} frames.");
            return 1;
        }

        return 0;
    }
}

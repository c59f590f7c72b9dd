using System.Runtime.InteropServices;
using Tessamoor.Engine.Logging;
using Tessamoor.Engine.Loop;
using Tessamoor.Engine.Platform;

namespace Tessamoor.App;

/// <summary>
/// Ctrl+C, SIGTERM and a closed terminal end the game as the window's close button does: at the next frame, on the
/// main thread, so the save store writes what is pending. A second signal ends the program at once, for a game
/// that does not get to its next frame.
/// </summary>
public sealed class ShutdownSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = [];
    private int _received;

    public ShutdownSignals()
    {
        foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP })
        {
            try
            {
                _registrations.Add(PosixSignalRegistration.Create(signal, OnSignal));
            }
            catch (PlatformNotSupportedException)
            {
                // Windows has no SIGHUP; the others map to its console events.
            }
        }
    }

    /// <summary>True once a signal asked the game to end.</summary>
    public bool Requested => Volatile.Read(ref _received) > 0;

    /// <summary>Ends the game on <paramref name="loop"/> at its first frame after a signal.</summary>
    public IDisposable QuitOnSignal(GameLoop loop)
    {
        ArgumentNullException.ThrowIfNull(loop);
        return loop.AddPhaseHandler(FramePhase.MainThreadQueue, () =>
        {
            if (Requested && !Application.QuitRequested)
            {
                Application.Quit();
            }
        });
    }

    public void Dispose()
    {
        foreach (var registration in _registrations)
        {
            registration.Dispose();
        }
    }

    private void OnSignal(PosixSignalContext context)
    {
        if (Interlocked.Increment(ref _received) == 1)
        {
            context.Cancel = true;
            Log.Warning($"{context.Signal} received: the game saves and closes (send it again to end at once).");
            return;
        }

        // The default action ends the process now.
        context.Cancel = false;
    }
}

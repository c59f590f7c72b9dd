/*
 * Opens the sound device and hands the loop's AudioSystem a backend to play through. Open has to
 * succeed first: until then Update and Dispose do nothing, and IsAudible stays false.
 */
using Tessamoor.Engine.Audio;
using Tessamoor.Engine.Logging;
using Tessamoor.Engine.Loop;

namespace Tessamoor.Engine.Raylib.Audio;

/// <summary>Opens raylib's audio device for a loop's sound model; without one the game stays silent.</summary>
internal sealed class AudioDevice : IDisposable
{
    private RaylibAudioBackend? _backend;

    public bool IsAudible => _backend is not null;

    public void Open(GameLoop loop)
    {
        AlsaDiagnostics.Silence();
        RL.InitAudioDevice();
        if (!RL.IsAudioDeviceReady())
        {
            Log.Warning("No sound device could be opened; the game runs silently.");
            return;
        }
        _backend = new RaylibAudioBackend();
        AudioSystem.Of(loop).Backend = _backend;
    }

    public void Update() => _backend?.Update();

    public void Dispose()
    {
        if (_backend is null)
            return;
        // The backend unloads its streams while the device is still open, so closing comes last.
        _backend.Dispose();
        _backend = null;
        RL.CloseAudioDevice();
    }
}

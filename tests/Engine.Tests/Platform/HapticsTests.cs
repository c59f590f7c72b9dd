/*
 * Checks that a failure vibration reaches the device held in the static Haptics.Device, and what
 * happens when there is no motor. Each test installs its own device and then calls VibrateFailure,
 * and Dispose sets the device back to null so that it does not leak into later tests.
 */
using Tessamoor.Engine.Logging;
using Tessamoor.Engine.Platform;

namespace Tessamoor.Engine.Tests.Platform;

public sealed class HapticsTests : IDisposable
{
    private readonly CaptureSink _log = new();

    public void Dispose()
    {
        Haptics.Device = null;
        _log.Dispose();
    }

    [Fact]
    public void Without_a_motor_vibrations_are_counted_and_said_once_in_the_log()
    {
        var device = new NoHaptics();
        Haptics.Device = device;

        Haptics.VibrateFailure();
        Haptics.VibrateFailure();
        Haptics.VibrateFailure();

        Assert.Equal((3, HapticPreset.Failure), (device.Requests, device.LastPreset));
        // Three requests are counted but leave a single log message.
        Assert.Single(_log.Messages(LogLevel.Info), NoHaptics.NoMotorMessage);
    }

    [Fact]
    public void A_device_set_by_the_host_receives_the_preset_and_none_stands_for_no_motor()
    {
        var presets = new List<HapticPreset>();
        Haptics.Device = new RecordingDevice(presets);
        Haptics.VibrateFailure();
        Assert.Equal([HapticPreset.Failure], presets);

        // Null is not what reads back: the property then yields a NoHaptics.
        Haptics.Device = null;
        Assert.IsType<NoHaptics>(Haptics.Device);
    }

    private sealed class RecordingDevice(List<HapticPreset> presets) : IHapticsDevice
    {
        public void Play(HapticPreset preset) => presets.Add(preset);
    }
}

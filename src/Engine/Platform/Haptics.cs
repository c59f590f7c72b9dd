using System.Diagnostics.CodeAnalysis;
using Tessamoor.Engine.Core;

namespace Tessamoor.Engine.Platform;

/// <summary>The device's vibration: the game asks for a preset, the platform decides how it feels.</summary>
public static class Haptics
{
    private static IHapticsDevice _device = new NoHaptics();

    static Haptics()
    {
        StaticState.Register(nameof(Haptics), () => _device = new NoHaptics());
    }

    /// <summary>The vibration motor; a host with one sets it before play. Null stands for none.</summary>
    [AllowNull]
    public static IHapticsDevice Device
    {
        get => _device;
        set => _device = value ?? new NoHaptics();
    }

    /// <summary>Whether the host set a real vibration motor.</summary>
    public static bool HasMotor => _device is not NoHaptics;

    /// <summary>The short buzz that tells the player a tap was wrong.</summary>
    public static void VibrateFailure() => _device.Play(HapticPreset.Failure);
}

public enum HapticPreset
{
    Failure,
}

public interface IHapticsDevice
{
    void Play(HapticPreset preset);
}

/// <summary>
/// A device without a motor (the desktop, headless runs): nothing is felt; the first request says so once in the log,
/// and the requests are counted so that a run can be checked for the vibrations it asked for.
/// </summary>
public sealed class NoHaptics : IHapticsDevice
{
    public const string NoMotorMessage = "This device has no vibration motor; vibrations are not played.";

    public int Requests { get; private set; }

    public HapticPreset? LastPreset { get; private set; }

    public void Play(HapticPreset preset)
    {
        if (Requests == 0)
        {
            Logging.Log.Info(NoMotorMessage);
        }

        Requests++;
        LastPreset = preset;
    }
}

using Tessamoor.Engine.Core;

namespace Tessamoor.Engine.Audio;

/// <summary>The ears of the scene. Sound has no position here, so it carries only the overall volume while it is enabled.</summary>
public sealed class AudioListener : Behaviour
{
    [SerializeField] private float _volume = 1f;

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f);
            if (IsActiveAndEnabled)
            {
                Apply(_volume);
            }
        }
    }

    protected override void OnEnable() => Apply(_volume);

    protected override void OnDisable() => Apply(1f);

    private static void Apply(float volume)
    {
        if (AudioSystem.Current is { } system)
        {
            system.ListenerVolume = volume;
        }
    }
}

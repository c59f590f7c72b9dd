using Tessamoor.Engine.Core;

namespace Tessamoor.Game.Services.Ads;

/// <summary>Where the ad facade pauses and resumes the background music; the sound manager sets the two hooks.</summary>
public static class AdBackgroundMusic
{
    static AdBackgroundMusic()
    {
        StaticState.Register(nameof(AdBackgroundMusic), () =>
        {
            Pause = null;
            Resume = null;
        });
    }

    public static Action? Pause { get; set; }

    public static Action? Resume { get; set; }
}

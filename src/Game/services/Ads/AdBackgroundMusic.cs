using Tessamoor.Engine.Core;
using Tessamoor.Game.Sound;

namespace Tessamoor.Game.Services.Ads;

/// <summary>How the ad facade pauses and resumes the background music: through the sound manager's player.</summary>
public static class AdBackgroundMusic
{
    static AdBackgroundMusic()
    {
        StaticState.Register(nameof(AdBackgroundMusic), () =>
        {
            Pause = PausePlayer;
            Resume = ResumePlayer;
        });
    }

    /// <summary>Replaceable so a test can see the order of music and callbacks without a sound device.</summary>
    public static Action Pause { get; set; } = PausePlayer;

    public static Action Resume { get; set; } = ResumePlayer;

    private static void PausePlayer() => SoundManager.Player?.PauseBackgroundMusic();

    private static void ResumePlayer() => SoundManager.Player?.ResumeBackgroundMusic();
}

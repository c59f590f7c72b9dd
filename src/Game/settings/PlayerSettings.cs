using Tessamoor.Engine.Core;
using Tessamoor.Game.Save;
using Tessamoor.Game.Stats;

namespace Tessamoor.Game.Settings;

/// <summary>
/// The player's comfort settings, kept in the save's system data: text size, the three volumes and reduced motion.
/// Music and effects at zero are the mute stats: a slider at zero sets its stat and a stat set elsewhere reads as
/// zero, so the stats keep meaning what they always did.
/// </summary>
public static class PlayerSettings
{
    public const string TextSizeKey = "setting.textSize";
    public const string MusicVolumeKey = "setting.musicVolume";
    public const string EffectsVolumeKey = "setting.effectsVolume";
    public const string VoicesVolumeKey = "setting.voicesVolume";
    public const string ReducedMotionKey = "setting.reducedMotion";

    public const int MaxVolume = 100;

    /// <summary>The text sizes offered, in percent of the authored size.</summary>
    public static readonly IReadOnlyList<int> TextSizes = [100, 125, 150];

    private static int textSize = 100;
    private static int musicVolume = MaxVolume;
    private static int effectsVolume = MaxVolume;
    private static int voicesVolume = MaxVolume;
    private static bool reducedMotion;

    static PlayerSettings()
    {
        StaticState.Register(nameof(PlayerSettings), static () =>
        {
            Changed = null;
            SetDefaults();
        });
    }

    /// <summary>Raised after any setting changed (or was read again from the save).</summary>
    public static event Action? Changed;

    /// <summary>Text size in percent: one of <see cref="TextSizes"/>.</summary>
    public static int TextSize => textSize;

    public static float TextScale => textSize / 100f;

    /// <summary>Music volume 0-100 as the player sees it: zero while music is muted.</summary>
    public static int MusicVolume => Shown(StatsType.BGMute, musicVolume);

    /// <summary>Effects volume 0-100 as the player sees it: zero while effects are muted.</summary>
    public static int EffectsVolume => Shown(StatsType.ESMute, effectsVolume);

    public static int VoicesVolume => voicesVolume;

    /// <summary>Camera glides, the question slide and panel animations are cut short.</summary>
    public static bool ReducedMotion => reducedMotion;

    /// <summary>Reads the settings from the save store; called once it is open.</summary>
    public static void Load()
    {
        if (!SaveHandler.IsReady)
        {
            return;
        }

        textSize = ValidTextSize(SaveHandler.GetSystemData(TextSizeKey, 100));
        musicVolume = ClampVolume(SaveHandler.GetSystemData(MusicVolumeKey, MaxVolume));
        effectsVolume = ClampVolume(SaveHandler.GetSystemData(EffectsVolumeKey, MaxVolume));
        voicesVolume = ClampVolume(SaveHandler.GetSystemData(VoicesVolumeKey, MaxVolume));
        reducedMotion = SaveHandler.GetSystemData(ReducedMotionKey, false);
        Changed?.Invoke();
    }

    /// <summary>A size that is not offered becomes the nearest offered one.</summary>
    public static void SetTextSize(int percent)
    {
        textSize = ValidTextSize(percent);
        Store(TextSizeKey, textSize);
    }

    public static void SetMusicVolume(int volume)
    {
        musicVolume = ClampVolume(volume);
        Store(MusicVolumeKey, musicVolume, StatsType.BGMute, musicVolume == 0);
    }

    public static void SetEffectsVolume(int volume)
    {
        effectsVolume = ClampVolume(volume);
        Store(EffectsVolumeKey, effectsVolume, StatsType.ESMute, effectsVolume == 0);
    }

    public static void SetVoicesVolume(int volume)
    {
        voicesVolume = ClampVolume(volume);
        Store(VoicesVolumeKey, voicesVolume);
    }

    public static void SetReducedMotion(bool reduced)
    {
        reducedMotion = reduced;
        Store(ReducedMotionKey, reduced);
    }

    /// <summary>An animation's time under the motion setting: none when motion is reduced.</summary>
    public static float MotionSeconds(float seconds) => reducedMotion ? 0f : seconds;

    private static int Shown(StatsType mute, int stored) =>
        StatsManager.GetBoolStatsValue(mute) ? 0 : stored == 0 ? MaxVolume : stored;

    private static int ClampVolume(int volume) => Math.Clamp(volume, 0, MaxVolume);

    private static int ValidTextSize(int percent) => TextSizes.MinBy(size => Math.Abs(size - percent));

    private static void Store<T>(string key, T value, StatsType mute = StatsType.UNKNOWN, bool muted = false)
    {
        if (SaveHandler.IsReady)
        {
            SaveHandler.SetSystemData(key, value, true);
        }

        if (mute != StatsType.UNKNOWN && StatsManager.GetBoolStatsValue(mute) != muted)
        {
            StatsManager.SetBoolStatsValue(mute, muted);
        }

        Changed?.Invoke();
    }

    private static void SetDefaults()
    {
        textSize = 100;
        musicVolume = MaxVolume;
        effectsVolume = MaxVolume;
        voicesVolume = MaxVolume;
        reducedMotion = false;
    }
}

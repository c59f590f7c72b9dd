using Tessamoor.Engine.Core;
using Tessamoor.Engine.Streams;
using Tessamoor.Engine.UI;
using Tessamoor.Game.Mls;
using Tessamoor.Game.Settings;
using Tessamoor.Game.Stats;

namespace Tessamoor.Game.UI.Panels;

/// <summary>The settings that make the game fit its player: language, text size, the three volumes and motion.</summary>
public sealed partial class SettingPanelScript
{
    /// <summary>Shows the current language's own name; a press moves to the next language.</summary>
    public Button? languageButton;

    /// <summary>One per offered text size, in the order of <see cref="PlayerSettings.TextSizes"/>; the chosen one shows its child "Selected".</summary>
    public Button[] textSizeButtons = [];

    public VolumeSlider? musicSlider;
    public VolumeSlider? effectsSlider;
    public VolumeSlider? voicesSlider;

    /// <summary>A switch showing its child "Open" (switched on) while motion is reduced, "Close" while it is full.</summary>
    public Button? motionButton;

    private void InitializeComfort()
    {
        languageButton?.OnClickAsObservable().Subscribe(_ => NextLanguage()).AddTo(this);
        for (var i = 0; i < Math.Min(textSizeButtons.Length, PlayerSettings.TextSizes.Count); i++)
        {
            var size = PlayerSettings.TextSizes[i];
            textSizeButtons[i].OnClickAsObservable().Subscribe(_ => PlayerSettings.SetTextSize(size)).AddTo(this);
        }

        Bind(musicSlider, PlayerSettings.SetMusicVolume);
        Bind(effectsSlider, PlayerSettings.SetEffectsVolume);
        Bind(voicesSlider, PlayerSettings.SetVoicesVolume);
        motionButton?.OnClickAsObservable().Subscribe(_ => PlayerSettings.SetReducedMotion(!PlayerSettings.ReducedMotion)).AddTo(this);

        PlayerSettings.Changed += ShowComfort;
        StatsManager.GetBoolStatsObserver(StatsType.BGMute).Subscribe(_ => ShowComfort()).AddTo(this);
        StatsManager.GetBoolStatsObserver(StatsType.ESMute).Subscribe(_ => ShowComfort()).AddTo(this);
        ShowComfort();
    }

    protected override void OnDestroy()
    {
        PlayerSettings.Changed -= ShowComfort;
        base.OnDestroy();
    }

    private void Bind(VolumeSlider? slider, Action<int> set)
    {
        if (slider is not null)
        {
            slider.ValueChanged += set;
        }
    }

    private void ShowComfort()
    {
        musicSlider?.Show(PlayerSettings.MusicVolume);
        effectsSlider?.Show(PlayerSettings.EffectsVolume);
        voicesSlider?.Show(PlayerSettings.VoicesVolume);
        for (var i = 0; i < Math.Min(textSizeButtons.Length, PlayerSettings.TextSizes.Count); i++)
        {
            ChildOf(textSizeButtons[i], "Selected")?.SetActive(PlayerSettings.TextSizes[i] == PlayerSettings.TextSize);
        }

        if (motionButton is not null)
        {
            ChildOf(motionButton, "Open")?.SetActive(PlayerSettings.ReducedMotion);
            ChildOf(motionButton, "Close")?.SetActive(!PlayerSettings.ReducedMotion);
        }
    }

    /// <summary>The next language of the tables, kept as the player's choice.</summary>
    private static void NextLanguage()
    {
        if (MLSController.Instance is not { } controller || controller.Languages.Count == 0)
        {
            return;
        }

        var languages = controller.Languages;
        var next = languages[(IndexOf(languages, MLSController.CurrentCulture) + 1) % languages.Count];
        if (controller.SetLanguage(next))
        {
            LanguageChoice.Save(next);
        }
    }

    private static int IndexOf(IReadOnlyList<string> list, string item)
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (string.Equals(list[i], item, StringComparison.OrdinalIgnoreCase))
            {
                return i;
            }
        }

        return -1;
    }

    private static SceneObject? ChildOf(Button button, string name) => button.SceneObject.Transform.Find(name)?.SceneObject;
}

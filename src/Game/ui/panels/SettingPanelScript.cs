using Tessamoor.Engine.Core;
using Tessamoor.Engine.Streams;
using Tessamoor.Engine.UI;
using Tessamoor.Game.Flow;
using Tessamoor.Game.Services;
using Tessamoor.Game.Stats;

namespace Tessamoor.Game.UI.Panels;

/// <summary>The settings panel: one switch button per stat (its "Open" child while off, "Close" while on) and the legal pages.</summary>
public sealed partial class SettingPanelScript : CommonPanelScript
{
    public Button[] statsSwitchButtons = [];
    public StatsType[] StatsTypes = [];

    /// <summary>Opens the user agreement, then reports the action finished.</summary>
    public void ShowPP(CustomAction.CustomData data)
    {
        VarnelSDK.showProtocol(1);
        data.callback?.Invoke();
    }

    /// <summary>Opens the privacy policy, then reports the action finished.</summary>
    public void ShowUP(CustomAction.CustomData data)
    {
        VarnelSDK.showProtocol(0);
        data.callback?.Invoke();
    }

    // Content listeners take no struct argument; a custom action's data is the event's current one.
    [Engine.Content.ContentCallable]
    private void ShowPP() => ShowPP(ContentEvent<CustomAction.CustomData>.Current);

    [Engine.Content.ContentCallable]
    private void ShowUP() => ShowUP(ContentEvent<CustomAction.CustomData>.Current);

    protected override void Initialize()
    {
        base.Initialize();
        var count = Math.Min(statsSwitchButtons.Length, StatsTypes.Length);
        for (var i = 0; i < count; i++)
        {
            var button = statsSwitchButtons[i];
            var stat = StatsTypes[i];
            var open = Child(button, "Open");
            var close = Child(button, "Close");
            StatsManager.GetBoolStatsObserver(stat).Subscribe(on =>
            {
                open?.SetActive(!on);
                close?.SetActive(on);
            }).AddTo(this);
            button.OnClickAsObservable().Subscribe(_ => StatsManager.SwitchBoolStatsValue(stat)).AddTo(this);
        }

        InitializeComfort();
    }

    /// <summary>A switch for a vibration the machine cannot make has nothing to switch, and is not shown.</summary>
    protected override void preparePanel(EventMessage data)
    {
        var count = Math.Min(statsSwitchButtons.Length, StatsTypes.Length);
        for (var i = 0; i < count; i++)
        {
            if (StatsTypes[i] == StatsType.VibrationMute)
            {
                statsSwitchButtons[i].SceneObject.SetActive(Engine.Platform.Haptics.HasMotor);
            }
        }
    }

    private static SceneObject? Child(Button button, string name) => button.SceneObject.Transform.Find(name)?.SceneObject;
}

using Tessamoor.Engine.Core;

namespace Tessamoor.Game.UI.Panels;

/// <summary>
/// What the panels ask of the ads, analytics and sound subsystems. Each subsystem installs itself here; until then a
/// rewarded video is never ready (no reward), events go nowhere and effects are silent.
/// </summary>
public static class PanelServices
{
    static PanelServices()
    {
        StaticState.Register(nameof(PanelServices), Reset);
    }

    /// <summary>Asks for a rewarded video at a place; the handler runs only when the video rewards.</summary>
    public static Action<string, Action> ShowRV { get; set; } = NoVideo;

    /// <summary>Sends an analytics event with its back-end bits.</summary>
    public static Action<string, int> SendEvent { get; set; } = NoEvent;

    /// <summary>Plays an effect sound by id.</summary>
    public static Action<long, bool> PlayEffectSound { get; set; } = NoSound;

    private static void NoVideo(string place, Action onReward)
    {
    }

    private static void NoEvent(string name, int backEnds)
    {
    }

    private static void NoSound(long id, bool loop)
    {
    }

    private static void Reset()
    {
        ShowRV = NoVideo;
        SendEvent = NoEvent;
        PlayEffectSound = NoSound;
    }
}

using Tessamoor.Engine.Core;
using Tessamoor.Game.Core;

namespace Tessamoor.Game.Level;

/// <summary>
/// What level data needs from the level manager and the game manager, set by them when they start. Until then the
/// configuration reads as absent and tip requirement settings register with nobody.
/// </summary>
public static class LevelManagerLink
{
    private static Func<GameConfig?> getGameConfig = NoConfig;

    static LevelManagerLink()
    {
        StaticState.Register(nameof(LevelManagerLink), static () =>
        {
            getGameConfig = NoConfig;
            RegisterTipRequirementPoint = null;
        });
    }

    public static Func<GameConfig?> GetGameConfig
    {
        get => getGameConfig;
        set => getGameConfig = value ?? NoConfig;
    }

    /// <summary>Receives every tip requirement setting when it is created.</summary>
    public static Action<TipRequirementSetting>? RegisterTipRequirementPoint { get; set; }

    private static GameConfig? NoConfig() => null;
}

using Tessamoor.Engine.Core;
using Tessamoor.Game.Core;

namespace Tessamoor.Game.Tests.Level;

/// <summary>A bare game manager holding a configuration, as start-up leaves one once its remote step has loaded the asset.</summary>
internal static class GameConfigs
{
    public static GameManager Install(GameConfig config)
    {
        var manager = GameManager.Instance ?? new SceneObject("GameManager").AddComponent<GameManager>();
        manager.UseConfig(config);
        return manager;
    }
}

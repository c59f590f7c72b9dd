using System.Reflection;
using Tessamoor.Engine.Core;
using Tessamoor.Game.Core;

namespace Tessamoor.Game.Tests.Level;

/// <summary>
/// A bare game manager holding a configuration, as start-up leaves one once its remote step has loaded the asset.
/// The game manager only lets its remote step set the configuration, so the test sets that same property.
/// </summary>
internal static class GameConfigs
{
    public static GameManager Install(GameConfig config)
    {
        var manager = GameManager.Instance ?? new SceneObject("GameManager").AddComponent<GameManager>();
        typeof(GameManager).GetProperty(nameof(GameManager.GameConfig), BindingFlags.Public | BindingFlags.Instance)!.SetValue(manager, config);
        return manager;
    }
}

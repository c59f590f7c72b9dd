using Tessamoor.Engine.Core;
using Tessamoor.Game.Assets;

namespace Tessamoor.Game.Flow;

internal static class SceneMatch
{
    /// <summary>An empty wanted scene matches any scene, none included.</summary>
    public static bool Is(SceneInfo? wanted, SceneInfo? actual) => !EngineObject.IsAlive(wanted) || ReferenceEquals(wanted, actual);
}

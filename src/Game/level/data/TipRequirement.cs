using Tessamoor.Engine.Core;

namespace Tessamoor.Game.Level;

/// <summary>An object that must be gone (deactivated) before a tip may point past it.</summary>
[Serializable]
public sealed class TipRequirement
{
    public SceneObject? target;

    /// <summary>-1 when <see cref="target"/> is in the main scene, otherwise the feature holding it.</summary>
    public int featureIndex = -1;
}

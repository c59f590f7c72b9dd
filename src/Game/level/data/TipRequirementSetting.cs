using Tessamoor.Engine.Core;

namespace Tessamoor.Game.Level;

/// <summary>Sits on an object a tip may point at and lists what stands in the way of tapping it.</summary>
public sealed class TipRequirementSetting : Behaviour
{
    public List<TipRequirement> requirements = [];

    public bool RequirementMeet() => GetFirstUnmeetRequirement() is null;

    /// <summary>The first requirement whose target is still active; a missing target counts as gone.</summary>
    public TipRequirement? GetFirstUnmeetRequirement() =>
        requirements.FirstOrDefault(r => r.target is { IsDestroyed: false, ActiveSelf: true });

    protected override void Awake() => LevelManager.RegisterTipRequirementPoint(this);
}

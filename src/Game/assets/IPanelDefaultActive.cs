namespace Tessamoor.Game.Assets;

/// <summary>A panel whose freshly placed instance starts shown or hidden as authored (the common panels).</summary>
public interface IPanelDefaultActive
{
    bool DefaultActive { get; }
}

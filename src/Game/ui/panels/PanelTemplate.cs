using Tessamoor.Game.Assets;

namespace Tessamoor.Game.UI.Panels;

/// <summary>The root behaviour of a panel or scene-content template that needs no behaviour of its own there.</summary>
public sealed class PanelTemplate : TemplateAsset;

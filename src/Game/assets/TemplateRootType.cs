namespace Tessamoor.Game.Assets;

/// <summary>Which scene root receives a template's instance.</summary>
public enum TemplateRootType
{
    UNKNOWN = 0,
    Scene = 1,
    GameUi = 2,
    PanelUi = 3,
    Mask = 4,
}

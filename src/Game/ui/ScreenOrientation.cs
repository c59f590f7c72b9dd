namespace Tessamoor.Game.UI;

/// <summary>How the screen is held; a desktop window is read as portrait when it is at least as high as wide.</summary>
public enum ScreenOrientation
{
    Portrait,
    Landscape,
}

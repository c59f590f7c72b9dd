using Tessamoor.Engine.Rendering;

namespace Tessamoor.Game.Tutorial;

/// <summary>
/// The project's sorting layers: the level draws on "Default"; the tutorial's overlay, hole and hand draw on "Mask",
/// in front of the game's UI, so the overlay dims the top bar and the buttons too and takes their pointers. Canvases
/// from <see cref="TextCanvasOrder"/> on (the tutorial's texts, the panels) stay in front of it.
/// </summary>
public static class TutorialLayers
{
    public const string Mask = "Mask";
    public const int TextCanvasOrder = 15;

    public static void Define()
    {
        SortingLayers.DefineInOrder(SortingLayers.Default, Mask);
        SortingLayers.PlaceInFrontOfUi(Mask, TextCanvasOrder);
    }
}

namespace Tessamoor.Game.UI;

public sealed partial class FadeActivationAnimation
{
    /// <summary>Which alpha the fade drives.</summary>
    public enum FadeType
    {
        Image = 0,
        CanvasGroup = 1,
        Sprite = 2,
    }
}

namespace Tessamoor.Engine.UI;

/// <summary>Clips the object and its children to its rectangle: nothing outside is drawn or hit by pointers.</summary>
public sealed class RectMask2D : UiBehaviour
{
    /// <summary>The clip area in screen pixels (the bounds of the world corners under an overlay canvas).</summary>
    public Rect ClipRect => RectTransform.WorldRect;
}

/*
 * Selects which side of sprite masks a renderer shows.
 */
namespace Tessamoor.Engine.Rendering;

public enum SpriteMaskInteraction
{
    /// <summary>
    /// Zero value, so an unset renderer field means this.
    /// </summary>
    None,
    VisibleInsideMask,
    VisibleOutsideMask,
}

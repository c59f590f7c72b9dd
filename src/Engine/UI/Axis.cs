/*
 * Names the two layout directions and the four rectangle sides.
 */
namespace Tessamoor.Engine.UI;

public enum Axis
{
    Horizontal,
    Vertical,
}

public enum Edge
{
    Left,
    Right,
    Top,
    Bottom,
}

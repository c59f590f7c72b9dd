using System.Numerics;

namespace Tessamoor.Engine.Input;

/// <summary>
/// What a gamepad shows this frame: sticks from -1 to 1 (y up), triggers from 0 (released) to 1, and the two face
/// buttons the game uses. A host without a pad leaves it unconnected.
/// </summary>
public struct GamepadState
{
    public bool Connected;
    public Vector2 LeftStick;
    public Vector2 RightStick;
    public float LeftTrigger;
    public float RightTrigger;

    /// <summary>The bottom face button: taps where the cursor is.</summary>
    public bool A;

    /// <summary>The right face button: goes back, as Escape does.</summary>
    public bool B;

    /// <summary>Seconds since the last report, which the sticks' speeds are measured against.</summary>
    public float Seconds;
}

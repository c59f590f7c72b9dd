namespace Tessamoor.Engine.Animation;

/// <summary>What a playing state does when its time runs past either end of the clip.</summary>
public enum AnimationWrapMode
{
    /// <summary>Stops at the end it ran into, holding that pose.</summary>
    Once,

    /// <summary>Starts over from the other end.</summary>
    Loop,

    /// <summary>Turns round and runs back.</summary>
    PingPong,

    /// <summary>Holds the end pose and keeps playing until stopped.</summary>
    ClampForever,
}

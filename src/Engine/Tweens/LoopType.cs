namespace Tessamoor.Engine.Tweens;

/// <summary>How a looping tween begins its next loop.</summary>
public enum LoopType
{
    /// <summary>Every loop runs from the start value to the end value.</summary>
    Restart,

    /// <summary>Odd loops run back from the end value to the start value.</summary>
    Yoyo,

    /// <summary>Every loop starts where the previous one ended (a sequence treats this as Restart).</summary>
    Incremental,
}

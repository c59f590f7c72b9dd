namespace Tessamoor.Engine.Tweens;

/// <summary>What a <see cref="TweenAnimation"/> animates on its target transform.</summary>
public enum TweenAnimationKind
{
    LocalMove,
    LocalMoveX,
    LocalMoveY,
    Move,
    Scale,
    LocalRotate,
    Rotate,
    PunchScale,
    ShakePosition,
}

using Tessamoor.Engine.Core;

namespace Tessamoor.Game.Level;

/// <summary>The marker that circles the tipped object.</summary>
public sealed class TipItemEffectSubCell : Behaviour
{
    public const float rotateSpeed = MathF.PI;
    public const float rotateRedius = 2.5f;

    public SceneObject? particle;

    public bool isShowing { get; private set; }

    public Transform? transStep { get; private set; }

    public void Show(Transform transStep) => throw new NotImplementedException();

    public void Stop() => throw new NotImplementedException();
}

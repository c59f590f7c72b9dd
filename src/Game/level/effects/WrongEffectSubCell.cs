using System.Numerics;
using System.Reactive;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Rendering;

namespace Tessamoor.Game.Level;

/// <summary>A circle with a cross at a wrong tap.</summary>
public sealed class WrongEffectSubCell : Behaviour
{
    public SpriteRenderer? Circle;
    public SpriteRenderer? X1;
    public SpriteRenderer? X2;

    /// <summary>Signals once 2 s after subscription.</summary>
    public IObservable<Unit> Show(Vector3 pos, float radius) => throw new NotImplementedException();
}

using System.Numerics;
using System.Reactive;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Rendering;

namespace Tessamoor.Game.Level;

/// <summary>The circle that closes around a found spot.</summary>
public sealed class FindItemEffectSubCell : Behaviour
{
    public SpriteRenderer? circleImg;

    /// <summary>Signals once 0.5 s after subscription (0.3 s when <paramref name="AutoRePooled"/>).</summary>
    public IObservable<Unit> Show(Vector3 scale, Vector3 pos, bool AutoRePooled) => throw new NotImplementedException();

    public IObservable<Unit> Stop() => throw new NotImplementedException();
}

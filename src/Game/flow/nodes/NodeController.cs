/*
 * Ties a NodeData asset to a scene object. Awake runs Initialize, which passes this controller to
 * the asset; the asset then takes it as holder and starts the setups found on the object. The
 * public members forward to the asset and, with none assigned, answer false or a single value.
 */
using System.Reactive;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Logging;
using Tessamoor.Game.Core;
using Tessamoor.Game.UI;

namespace Tessamoor.Game.Flow;

/// <summary>Binds a node asset to this object, whose other behaviours are the node's setups, checks and actions.</summary>
public sealed class NodeController : BehaviourInit
{
    public NodeData? _data;

    /// <summary>
    /// Set only after the asset's Initialize returns, so a missing asset leaves a later call free
    /// to try again.
    /// </summary>
    private bool initialized;

    public bool IsComplete => _data?.IsComplete ?? false;

    public bool CheckCompletion() => _data?.CheckCompletion() ?? false;

    public IObservable<Unit> GetObservable() => _data?.GetObservable() ?? System.Reactive.Linq.Observable.Return(Unit.Default);

    protected override void Awake()
    {
        Initialize();
        if (_data is { AddButtonClickEffect: true } && GetComponent<ButtonClickEffectScript>() is null)
        {
            // Read before the effect component exists, so it is the object's own scale.
            var originScale = Transform.LocalScale;
            var effect = SceneObject.AddComponent<ButtonClickEffectScript>();
            effect.originScale = originScale;
            effect.clickScaleModulus = _data.ClickScaleModulus;
        }
    }

    protected override void Initialize()
    {
        if (initialized)
        {
            return;
        }

        if (!EngineObject.IsAlive(_data))
        {
            Log.Error("NC missing node data: " + SceneObject.Name, this);
            return;
        }

        _data!.Initialize(this);
        initialized = true;
    }
}

using Tessamoor.Engine.Core;

namespace Tessamoor.Engine.Loop;

/// <summary>Objects passed to Destroy during a frame; they are torn down together at the frame's end.</summary>
public sealed class DeferredDestroyer
{
    private readonly List<EngineObject> _pending = [];
    private readonly HashSet<EngineObject> _scheduled = new(ReferenceEqualityComparer.Instance);

    internal void Schedule(EngineObject obj)
    {
        if (_scheduled.Add(obj))
        {
            _pending.Add(obj);
        }
    }

    public bool IsScheduled(EngineObject obj) => _scheduled.Contains(obj);

    internal void Flush()
    {
        // OnDestroy handlers may destroy more; those go in the same pass.
        for (var i = 0; i < _pending.Count; i++)
        {
            EngineObject.DestroyImmediate(_pending[i]);
        }

        _pending.Clear();
        _scheduled.Clear();
    }
}

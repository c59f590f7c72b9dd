using Tessamoor.Engine.Core;

namespace Tessamoor.Engine.Loop;

/// <summary>
/// Keeps the behaviours that need Start, Update or LateUpdate; idle behaviours cost nothing per frame. Updates run in
/// the order the behaviours were enabled; then the spinners turn, all together (see <see cref="Spinner"/>).
/// </summary>
public sealed class BehaviourRunner
{
    private readonly SlotList _updaters = new();
    private readonly SlotList _lateUpdaters = new();
    private readonly SpinnerBatch _spinners = new();
    private readonly List<Behaviour> _pendingStart = [];
    private readonly List<Behaviour> _startBatch = [];

    public int UpdateCount => _updaters.Count;

    /// <summary>Spinners that turn this frame.</summary>
    public int SpinnerCount => _spinners.Count;

    internal void Register(Behaviour behaviour)
    {
        var life = behaviour.Lifecycle;
        if (!life.Started && !life.StartPending)
        {
            life.StartPending = true;
            _pendingStart.Add(behaviour);
        }

        if (behaviour is Spinner spinner)
        {
            // Joins the batch once started, as an Update would first run after Start.
            if (life.Started)
            {
                _spinners.Add(spinner);
            }

            return;
        }

        if (behaviour.HasUpdate && life.UpdateSlot < 0)
        {
            life.UpdateSlot = _updaters.Add(behaviour);
        }

        if (behaviour.HasLateUpdate && life.LateUpdateSlot < 0)
        {
            life.LateUpdateSlot = _lateUpdaters.Add(behaviour);
        }
    }

    internal void Unregister(Behaviour behaviour)
    {
        if (behaviour is Spinner spinner)
        {
            _spinners.Remove(spinner);
            return;
        }

        var life = behaviour.Lifecycle;
        if (life.UpdateSlot >= 0)
        {
            _updaters.RemoveAt(life.UpdateSlot, behaviour);
            life.UpdateSlot = -1;
        }

        if (life.LateUpdateSlot >= 0)
        {
            _lateUpdaters.RemoveAt(life.LateUpdateSlot, behaviour);
            life.LateUpdateSlot = -1;
        }
    }

    internal void RunStarts()
    {
        // Behaviours enabled by a Start wait for the next frame's pass, so Start always precedes their first Update.
        _startBatch.AddRange(_pendingStart);
        _pendingStart.Clear();
        foreach (var behaviour in _startBatch)
        {
            var life = behaviour.Lifecycle;
            life.StartPending = false;
            life.TryStart();
            if (behaviour is Spinner spinner && behaviour.Ticking)
            {
                _spinners.Add(spinner);
            }
        }

        _startBatch.Clear();
    }

    internal void RunUpdates() => RunPass(_updaters, late: false);

    internal void RunSpinners(float deltaTime) => _spinners.Run(deltaTime);

    internal void RunLateUpdates() => RunPass(_lateUpdaters, late: true);

    private static void RunPass(SlotList list, bool late)
    {
        list.BeginIteration();
        var count = list.RawCount;
        var i = 0;
        while (i < count)
        {
            // One guard for the whole pass; a fault is logged and the pass goes on after the faulty behaviour.
            try
            {
                for (; i < count; i++)
                {
                    var behaviour = list.At(i);
                    if (behaviour is not null && behaviour.Ticking)
                    {
                        if (late)
                        {
                            behaviour.RunLateUpdateUnguarded();
                        }
                        else
                        {
                            behaviour.RunUpdateUnguarded();
                        }
                    }
                }
            }
            catch (Exception ex)
            {
                list.At(i)?.LogFault(ex, late ? "LateUpdate" : "Update");
                i++;
            }
        }

        if (late)
        {
            list.EndIteration(static (b, slot) => b.Lifecycle.LateUpdateSlot = slot);
        }
        else
        {
            list.EndIteration(static (b, slot) => b.Lifecycle.UpdateSlot = slot);
        }
    }

    /// <summary>A list whose removals leave holes until the next compaction, so iteration order and indices stay stable.</summary>
    private sealed class SlotList
    {
        private Behaviour?[] _items = [];
        private int _count;
        private int _holes;
        private int _iterating;

        public int Count => _count - _holes;

        public int RawCount => _count;

        public Behaviour? At(int index) => _items[index];

        public int Add(Behaviour behaviour)
        {
            if (_count == _items.Length)
            {
                Array.Resize(ref _items, Math.Max(16, _count * 2));
            }

            _items[_count] = behaviour;
            return _count++;
        }

        public void RemoveAt(int slot, Behaviour behaviour)
        {
            // A slot from another loop's runner (a behaviour outliving its loop) is not ours to clear.
            if (slot < _count && ReferenceEquals(_items[slot], behaviour))
            {
                _items[slot] = null;
                _holes++;
            }
        }

        public void BeginIteration() => _iterating++;

        public void EndIteration(Action<Behaviour, int> reslot)
        {
            _iterating--;
            if (_iterating > 0 || _holes == 0 || _holes * 4 < _count)
            {
                return;
            }

            var write = 0;
            for (var read = 0; read < _count; read++)
            {
                var item = _items[read];
                if (item is null)
                {
                    continue;
                }

                _items[write] = item;
                reslot(item, write);
                write++;
            }

            Array.Clear(_items, write, _count - write);
            _count = write;
            _holes = 0;
        }
    }
}

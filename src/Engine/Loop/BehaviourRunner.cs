using Tessamoor.Engine.Core;

namespace Tessamoor.Engine.Loop;

/// <summary>Keeps the behaviours that need Start, Update or LateUpdate; idle behaviours cost nothing per frame.</summary>
public sealed class BehaviourRunner
{
    private readonly SlotList _updaters = new();
    private readonly SlotList _lateUpdaters = new();
    private readonly List<Behaviour> _pendingStart = [];
    private readonly List<Behaviour> _startBatch = [];

    public int UpdateCount => _updaters.Count;

    internal void Register(Behaviour behaviour)
    {
        var life = behaviour.Lifecycle;
        if (!life.Started && !life.StartPending)
        {
            life.StartPending = true;
            _pendingStart.Add(behaviour);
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
        var life = behaviour.Lifecycle;
        if (life.UpdateSlot >= 0)
        {
            _updaters.RemoveAt(life.UpdateSlot);
            life.UpdateSlot = -1;
        }

        if (life.LateUpdateSlot >= 0)
        {
            _lateUpdaters.RemoveAt(life.LateUpdateSlot);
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
            behaviour.Lifecycle.StartPending = false;
            behaviour.Lifecycle.TryStart();
        }

        _startBatch.Clear();
    }

    internal void RunUpdates()
    {
        _updaters.BeginIteration();
        var count = _updaters.RawCount;
        for (var i = 0; i < count; i++)
        {
            var behaviour = _updaters.At(i);
            if (behaviour?.Lifecycle.Updates == true)
            {
                behaviour.InvokeUpdate();
            }
        }

        _updaters.EndIteration(static (b, slot) => b.Lifecycle.UpdateSlot = slot);
    }

    internal void RunLateUpdates()
    {
        _lateUpdaters.BeginIteration();
        var count = _lateUpdaters.RawCount;
        for (var i = 0; i < count; i++)
        {
            var behaviour = _lateUpdaters.At(i);
            if (behaviour?.Lifecycle.Updates == true)
            {
                behaviour.InvokeLateUpdate();
            }
        }

        _lateUpdaters.EndIteration(static (b, slot) => b.Lifecycle.LateUpdateSlot = slot);
    }

    /// <summary>A list whose removals leave holes until the next compaction, so iteration order and indices stay stable.</summary>
    private sealed class SlotList
    {
        private readonly List<Behaviour?> _items = [];
        private int _holes;
        private int _iterating;

        public int Count => _items.Count - _holes;

        public int RawCount => _items.Count;

        public Behaviour? At(int index) => _items[index];

        public int Add(Behaviour behaviour)
        {
            _items.Add(behaviour);
            return _items.Count - 1;
        }

        public void RemoveAt(int slot)
        {
            _items[slot] = null;
            _holes++;
        }

        public void BeginIteration() => _iterating++;

        public void EndIteration(Action<Behaviour, int> reslot)
        {
            _iterating--;
            if (_iterating > 0 || _holes == 0 || _holes * 4 < _items.Count)
            {
                return;
            }

            var write = 0;
            for (var read = 0; read < _items.Count; read++)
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

            _items.RemoveRange(write, _items.Count - write);
            _holes = 0;
        }
    }
}

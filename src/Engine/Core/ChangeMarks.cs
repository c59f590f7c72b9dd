namespace Tessamoor.Engine.Core;

/// <summary>
/// The slots of a per-frame cache whose objects changed since the cache last looked. Each watched object marks its own
/// slot when it changes, so a frame in which little changed reads the marked slots instead of asking every object.
/// <see cref="Reset"/> starts a new generation, which lets go of every earlier watch at once: an object still pointing
/// at an old generation marks nothing and may be watched again.
/// </summary>
public sealed class ChangeMarks
{
    // Marks gather in the first set; a take hands them over as the second and starts the first again.
    private bool[] _marked = [];
    private int[] _list = [];
    private int _count;
    private bool[] _taken = [];
    private int[] _takenList = [];
    private int _takenCount;
    private int _slots;

    public int Generation { get; private set; }

    /// <summary>Forgets every watch and mark and makes room for <paramref name="slots"/> slots.</summary>
    public void Reset(int slots)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(slots);
        Generation = unchecked(Generation + 1);
        if (_marked.Length < slots)
        {
            var size = Math.Max(slots, _marked.Length * 2);
            _marked = new bool[size];
            _list = new int[size];
            _taken = new bool[size];
            _takenList = new int[size];
        }
        else
        {
            Array.Clear(_marked, 0, _slots);
            Array.Clear(_taken, 0, _slots);
        }

        _count = 0;
        _takenCount = 0;
        _slots = slots;
    }

    /// <summary>
    /// Hands over the slots marked since the last take, each once, in the order they were marked; until the next take
    /// <see cref="WasMarked"/> answers for them. Marks made from now on wait for the next take.
    /// </summary>
    public ReadOnlySpan<int> Take()
    {
        // The usual frame of a still scene: nothing to hand over or take back.
        if (_count == 0 && _takenCount == 0)
        {
            return default;
        }

        foreach (var slot in _takenList.AsSpan(0, _takenCount))
        {
            _taken[slot] = false;
        }

        (_marked, _taken) = (_taken, _marked);
        (_list, _takenList) = (_takenList, _list);
        _takenCount = _count;
        _count = 0;
        return _takenList.AsSpan(0, _takenCount);
    }

    /// <summary>Whether the slot was among those the last <see cref="Take"/> handed over.</summary>
    public bool WasMarked(int slot) => (uint)slot < (uint)_slots && _taken[slot];

    internal void Mark(int slot, int generation)
    {
        if (generation != Generation || (uint)slot >= (uint)_slots || _marked[slot] || _count >= _list.Length)
        {
            return;
        }

        _marked[slot] = true;
        _list[_count++] = slot;
    }
}

/// <summary>An object's side of a <see cref="ChangeMarks"/> watch: at most one cache slot, marked when the object changes.</summary>
internal struct ChangeWatch
{
    private ChangeMarks? _marks;
    private int _slot;
    private int _generation;

    /// <summary>
    /// Watches for <paramref name="marks"/> at <paramref name="slot"/>; false while another cache, or another slot of
    /// the same generation, holds the watch, so that cache reads the object itself.
    /// </summary>
    public bool Watch(ChangeMarks marks, int slot)
    {
        ArgumentNullException.ThrowIfNull(marks);
        if (_marks is { } held && held.Generation == _generation && (!ReferenceEquals(held, marks) || _slot != slot))
        {
            return false;
        }

        _marks = marks;
        _slot = slot;
        _generation = marks.Generation;
        return true;
    }

    public readonly void Changed() => _marks?.Mark(_slot, _generation);
}

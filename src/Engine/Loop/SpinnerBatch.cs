using System.Numerics;
using Tessamoor.Engine.Core;

namespace Tessamoor.Engine.Loop;

/// <summary>
/// The started, enabled spinners, turned together in one pass over plain arrays. A spinner on a leaf object leaves
/// its transform alone: the transform reads the angle from here when it is drawn or asked (see
/// <see cref="Transform.FollowTurn"/>), and counts each pass as a change. A spinner whose object has children, or
/// shares it with another spinner, writes the turn into its transform each pass. Order within the batch carries no
/// meaning, so removal swaps the last entry into the hole.
/// </summary>
internal sealed class SpinnerBatch
{
    private const float RadiansPerDegree = MathF.PI / 180f;

    private Spinner[] _owners = [];
    private Transform[] _transforms = [];
    private float[] _rates = [];
    private float[] _degrees = [];
    private bool[] _writes = [];
    private int _writers;

    public int Count { get; private set; }

    /// <summary>Passes run so far; a following transform's version moves with it.</summary>
    public int Epoch { get; private set; }

    public void Add(Spinner spinner)
    {
        if (spinner.BatchSlot >= 0)
        {
            return;
        }

        if (Count == _owners.Length)
        {
            var size = Math.Max(16, Count * 2);
            Array.Resize(ref _owners, size);
            Array.Resize(ref _transforms, size);
            Array.Resize(ref _rates, size);
            Array.Resize(ref _degrees, size);
            Array.Resize(ref _writes, size);
        }

        var slot = Count++;
        var transform = spinner.Transform;
        _owners[slot] = spinner;
        _transforms[slot] = transform;
        _rates[slot] = spinner.DegreesPerSecond;
        _degrees[slot] = spinner.StoredDegrees;
        spinner.BatchSlot = slot;
        spinner.Batch = this;

        // Two spinners on one object both write, as two behaviours turning it would.
        _writes[slot] = false;
        if (!transform.FollowTurn(this, slot, spinner.StartRotation))
        {
            SetWrites(slot);
            transform.StopFollowingTurn();
        }
    }

    public void Remove(Spinner spinner)
    {
        if (!Holds(spinner))
        {
            return;
        }

        var slot = spinner.BatchSlot;
        if (!_writes[slot])
        {
            _transforms[slot].StopFollowingTurn();
        }

        if (_writes[slot])
        {
            _writers--;
        }

        spinner.StoredDegrees = _degrees[slot];
        spinner.BatchSlot = -1;
        spinner.Batch = null;

        var last = --Count;
        if (slot != last)
        {
            _owners[slot] = _owners[last];
            _transforms[slot] = _transforms[last];
            _rates[slot] = _rates[last];
            _degrees[slot] = _degrees[last];
            _writes[slot] = _writes[last];
            _owners[slot].BatchSlot = slot;
            if (!_writes[slot])
            {
                _transforms[slot].MoveTurnSlot(slot);
            }
        }

        _owners[last] = null!;
        _transforms[last] = null!;
    }

    /// <summary>The transform at <paramref name="slot"/> no longer follows: from now on the entry writes its turn.</summary>
    public void FollowerLeft(int slot, Transform transform)
    {
        if (slot < Count && ReferenceEquals(_transforms[slot], transform))
        {
            SetWrites(slot);
        }
    }

    private void SetWrites(int slot)
    {
        if (!_writes[slot])
        {
            _writes[slot] = true;
            _writers++;
        }
    }

    public float RadiansAt(int slot) => _degrees[slot] * RadiansPerDegree;

    public void SetRate(Spinner spinner, float degreesPerSecond)
    {
        if (Holds(spinner))
        {
            _rates[spinner.BatchSlot] = degreesPerSecond;
        }
    }

    public float? DegreesOf(Spinner spinner) => Holds(spinner) ? _degrees[spinner.BatchSlot] : null;

    public void Run(float deltaTime)
    {
        Epoch = unchecked(Epoch + 1);
        var count = Count;
        var rates = _rates.AsSpan(0, count);
        var degrees = _degrees.AsSpan(0, count);
        var i = 0;
        if (Vector.IsHardwareAccelerated)
        {
            // Several angles at a time; a block where one of them passes a whole turn goes one by one.
            var width = Vector<float>.Count;
            var step = new Vector<float>(deltaTime);
            var turn = new Vector<float>(360f);
            for (; i + width <= count; i += width)
            {
                var turned = new Vector<float>(degrees[i..]) + (new Vector<float>(rates[i..]) * step);
                if (Vector.GreaterThanOrEqualAny(Vector.Abs(turned), turn))
                {
                    for (var j = i; j < i + width; j++)
                    {
                        degrees[j] = Advance(degrees[j], rates[j], deltaTime);
                    }
                }
                else
                {
                    turned.CopyTo(degrees[i..]);
                }
            }
        }

        for (; i < count; i++)
        {
            degrees[i] = Advance(degrees[i], rates[i], deltaTime);
        }

        if (_writers == 0)
        {
            return;
        }

        var writes = _writes.AsSpan(0, count);
        for (var k = 0; k < writes.Length; k++)
        {
            if (writes[k])
            {
                Write(k, degrees[k]);
            }
        }
    }

    // Kept within one turn, so a long run does not lose precision.
    private static float Advance(float degrees, float rate, float deltaTime)
    {
        var turned = degrees + (rate * deltaTime);
        return MathF.Abs(turned) >= 360f ? turned % 360f : turned;
    }

    private void Write(int slot, float degrees)
    {
        var start = _owners[slot].StartRotation;
        if (start == Quaternion.Identity)
        {
            _transforms[slot].SetLocalRotationZ(degrees * RadiansPerDegree);
        }
        else
        {
            _transforms[slot].SetLocalRotationZ(start, degrees * RadiansPerDegree);
        }
    }

    private bool Holds(Spinner spinner)
    {
        var slot = spinner.BatchSlot;
        return slot >= 0 && slot < Count && ReferenceEquals(_owners[slot], spinner);
    }
}

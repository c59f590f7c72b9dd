using Tessamoor.Engine.Values;

namespace Tessamoor.Engine.Animation;

/// <summary>
/// Keys in time order; the value is held before the first key and after the last. The value type's arithmetic is
/// the tweens' own, so a curve and a tween between the same two values agree.
/// </summary>
public abstract class KeyframeCurve<T>
    where T : struct
{
    private readonly List<Keyframe<T>> _keys = [];
    private readonly IValueOps<T> _ops;
    private readonly Func<T, bool> _isFinite;

    private protected KeyframeCurve(IValueOps<T> ops, Func<T, bool> isFinite)
    {
        _ops = ops;
        _isFinite = isFinite;
    }

    public int Count => _keys.Count;

    public IReadOnlyList<Keyframe<T>> Keys => _keys;

    public float LastTime => _keys.Count == 0 ? 0f : _keys[^1].Time;

    /// <summary>Adds the key, or replaces the key already at that time.</summary>
    public void AddKey(float time, T value, KeyInterpolation interpolation = KeyInterpolation.Linear)
    {
        if (!float.IsFinite(time) || time < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(time), time, "Key times must be finite and not negative.");
        }

        if (!_isFinite(value))
        {
            throw new ArgumentOutOfRangeException(nameof(value), value, "Key values must be finite.");
        }

        var key = new Keyframe<T>(time, value, interpolation);
        var index = _keys.FindIndex(k => k.Time >= time);
        if (index < 0)
        {
            _keys.Add(key);
        }
        else if (_keys[index].Time == time)
        {
            _keys[index] = key;
        }
        else
        {
            _keys.Insert(index, key);
        }
    }

    public T Evaluate(float time)
    {
        if (_keys.Count == 0)
        {
            throw new InvalidOperationException("An empty curve has no value.");
        }

        if (time <= _keys[0].Time)
        {
            return _keys[0].Value;
        }

        // Clips are short; a linear scan keeps evaluation free of allocations and simple.
        for (var i = 1; i < _keys.Count; i++)
        {
            var next = _keys[i];
            if (time < next.Time)
            {
                var from = _keys[i - 1];
                var span = next.Time - from.Time;
                var t = (time - from.Time) / span;
                return from.Interpolation == KeyInterpolation.Linear
                    ? _ops.Lerp(from.Value, next.Value, t)
                    : Hermite(from.Value, SlopeAt(i - 1), next.Value, SlopeAt(i), span, t);
            }
        }

        return _keys[^1].Value;
    }

    // Value change per second at a key: the chord between its neighbours, flat at the ends of the curve.
    private T SlopeAt(int index)
    {
        if (index == 0 || index == _keys.Count - 1)
        {
            return default;
        }

        var before = _keys[index - 1];
        var after = _keys[index + 1];
        return _ops.Scale(_ops.Subtract(after.Value, before.Value), 1f / (after.Time - before.Time));
    }

    private T Hermite(T p0, T m0, T p1, T m1, float span, float t)
    {
        var ops = _ops;
        var t2 = t * t;
        var t3 = t2 * t;
        var h00 = (2f * t3) - (3f * t2) + 1f;
        var h10 = t3 - (2f * t2) + t;
        var h01 = (-2f * t3) + (3f * t2);
        var h11 = t3 - t2;
        return ops.Add(ops.Add(ops.Scale(p0, h00), ops.Scale(m0, h10 * span)), ops.Add(ops.Scale(p1, h01), ops.Scale(m1, h11 * span)));
    }
}

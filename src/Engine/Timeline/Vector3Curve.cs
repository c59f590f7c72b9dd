/*
 * Holds keys in one list sorted by time with no two keys at the same time, and samples it by
 * linear interpolation. Add maintains that order, and both LastTime and Evaluate rely on it
 * without checking it again.
 */
using System.Numerics;

namespace Tessamoor.Engine.Timeline;

/// <summary>Keyframed 3-vectors, linear between keys and held beyond the first and last.</summary>
public sealed class Vector3Curve
{
    private readonly List<(double Time, Vector3 Value)> _keys = [];

    public int Count => _keys.Count;

    public double LastTime => _keys.Count == 0 ? 0 : _keys[^1].Time;

    public IReadOnlyList<(double Time, Vector3 Value)> Keys => _keys;

    /// <summary>Adds or replaces the key at a time; keys stay in time order.</summary>
    public Vector3Curve Add(double time, Vector3 value)
    {
        TimelineClip.CheckTime(time, nameof(time));
        if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z))
        {
            throw new ArgumentOutOfRangeException(nameof(value), value, "Key values must be finite.");
        }

        // Finds the first key at or after the new time; -1 means the key goes last. With keys at 0
        // and 2, adding 1 finds index 1 and inserts before 2.
        var index = _keys.FindIndex(k => k.Time >= time);
        if (index < 0)
        {
            _keys.Add((time, value));
        }
        else if (_keys[index].Time == time)
        {
            _keys[index] = (time, value);
        }
        else
        {
            _keys.Insert(index, (time, value));
        }

        return this;
    }

    public Vector3 Evaluate(double time)
    {
        // An empty curve has no neutral value to return, so check Count before calling.
        if (_keys.Count == 0)
        {
            throw new InvalidOperationException("An empty curve has no value.");
        }

        if (time <= _keys[0].Time)
        {
            return _keys[0].Value;
        }

        for (var i = 1; i < _keys.Count; i++)
        {
            var (t1, v1) = _keys[i];
            if (time < t1)
            {
                var (t0, v0) = _keys[i - 1];
                // Key times are distinct, so the divisor is above zero. Keys at 1 and 3 sampled at
                // 1.5 give a weight of 0.25.
                return Vector3.Lerp(v0, v1, (float)((time - t0) / (t1 - t0)));
            }
        }

        return _keys[^1].Value;
    }
}

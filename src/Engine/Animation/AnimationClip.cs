using Tessamoor.Engine.Core;

namespace Tessamoor.Engine.Animation;

/// <summary>
/// An authored animation: curves over time for transforms and component floats of an object and its descendants,
/// a length and a wrap mode. Shared by every <see cref="Animation"/> that plays it.
/// </summary>
public sealed class AnimationClip : EngineObject
{
    private readonly List<TransformCurveBinding> _transformCurves = [];
    private readonly List<FloatCurveBinding> _floatCurves = [];
    private float? _fixedLength;

    public AnimationClip(string name = "Clip")
    {
        Name = name;
    }

    /// <summary>Seconds; where the last key of any curve lies, unless set.</summary>
    public float length
    {
        get => _fixedLength ?? CurvesEnd;
        set => _fixedLength = float.IsFinite(value) && value >= 0f
            ? value
            : throw new ArgumentOutOfRangeException(nameof(length), value, "A clip's length must be finite and not negative.");
    }

    /// <summary>The wrap mode new states of this clip start with.</summary>
    public AnimationWrapMode wrapMode { get; set; } = AnimationWrapMode.Once;

    public IReadOnlyList<TransformCurveBinding> TransformCurves => _transformCurves;

    public IReadOnlyList<FloatCurveBinding> FloatCurves => _floatCurves;

    /// <summary>Bumped by every curve change, so that players bind again.</summary>
    internal int Version { get; private set; }

    private float CurvesEnd
    {
        get
        {
            var end = 0f;
            foreach (var binding in _transformCurves)
            {
                end = MathF.Max(end, binding.Curve.LastTime);
            }

            foreach (var binding in _floatCurves)
            {
                end = MathF.Max(end, binding.Curve.LastTime);
            }

            return end;
        }
    }

    /// <summary>Sets (or with null removes) the curve of a transform value of the object at a path below the animated one.</summary>
    public void SetCurve(string relativePath, TransformProperty property, VectorCurve? curve)
    {
        ArgumentNullException.ThrowIfNull(relativePath);
        _transformCurves.RemoveAll(b => b.Path == relativePath && b.Property == property);
        if (curve is not null)
        {
            _transformCurves.Add(new TransformCurveBinding(relativePath, property, curve));
        }

        Version++;
    }

    /// <summary>Sets (or with null removes) the curve of a component's float, named as <see cref="FloatProperties"/> knows it.</summary>
    public void SetCurve<T>(string relativePath, string property, FloatCurve? curve)
        where T : Component
    {
        ArgumentNullException.ThrowIfNull(relativePath);
        if (!FloatProperties.IsKnown(typeof(T), property))
        {
            throw new ArgumentException($"{typeof(T).Name} has no animatable property \"{property}\".", nameof(property));
        }

        _floatCurves.RemoveAll(b => b.Path == relativePath && b.ComponentType == typeof(T) && b.Property == property);
        if (curve is not null)
        {
            _floatCurves.Add(new FloatCurveBinding(relativePath, typeof(T), property, curve));
        }

        Version++;
    }

    public void ClearCurves()
    {
        _transformCurves.Clear();
        _floatCurves.Clear();
        Version++;
    }

    /// <summary>Poses the object and its descendants as the clip has them at a time (clamped to the clip), without playing.</summary>
    public void SampleAnimation(SceneObject root, float time)
    {
        ArgumentNullException.ThrowIfNull(root);
        var bound = new BoundClip();
        bound.Bind(this, root.Transform);
        bound.Apply(Math.Clamp(time, 0f, length));
    }

    protected internal override void DestroyNow() => MarkDestroyed();
}

/*
 * Resolves a clip's paths and property names to transforms and setters once, then poses them from
 * the stored lists. Callers check IsCurrent, call Bind when it is false, and then Apply;
 * AnimationState does this at each sample, while SampleAnimation binds a fresh instance every
 * time. Apply before any Bind does nothing, as both lists are empty.
 */
using Tessamoor.Engine.Core;

namespace Tessamoor.Engine.Animation;

/// <summary>A clip's curves resolved against one object tree, so applying a pose looks nothing up.</summary>
internal sealed class BoundClip
{
    private readonly List<(Transform Target, TransformProperty Property, VectorCurve Curve)> _transforms = [];
    private readonly List<(Component Target, Action<float> Set, FloatCurve Curve)> _floats = [];

    public AnimationClip? Clip { get; private set; }

    public Transform? Root { get; private set; }

    /// <summary>
    /// A clip's version starts at 0 and only counts up, so -1 matches none.
    /// </summary>
    public int Version { get; private set; } = -1;

    /// <summary>
    /// Only the clip, the root and the curve version are compared; a change in the tree below the
    /// root does not cause a new binding.
    /// </summary>
    public bool IsCurrent(AnimationClip clip, Transform root) =>
        ReferenceEquals(Clip, clip) && ReferenceEquals(Root, root) && Version == clip.Version;

    /// <summary>Curves whose object or component is missing are left out.</summary>
    public void Bind(AnimationClip clip, Transform root)
    {
        Clip = clip;
        Root = root;
        Version = clip.Version;
        _transforms.Clear();
        _floats.Clear();
        foreach (var binding in clip.TransformCurves)
        {
            // A curve without keys is skipped, so it leaves its target's value untouched.
            if (binding.Curve.Count > 0 && root.Find(binding.Path) is { } target)
            {
                _transforms.Add((target, binding.Property, binding.Curve));
            }
        }

        foreach (var binding in clip.FloatCurves)
        {
            if (binding.Curve.Count == 0 || root.Find(binding.Path) is not { } holder)
            {
                continue;
            }

            foreach (var component in holder.SceneObject.Components)
            {
                if (binding.ComponentType.IsInstanceOfType(component) && FloatProperties.SetterFor(component, binding.Property) is { } set)
                {
                    _floats.Add((component, set, binding.Curve));
                    // Only the first matching component that offers a setter is driven, even when
                    // the object holds several.
                    break;
                }
            }
        }
    }

    /// <summary>
    /// Expects time already wrapped or clamped: 2.5 seconds into a looping 1-second clip arrives
    /// here as 0.5.
    /// </summary>
    public void Apply(float time)
    {
        for (var i = 0; i < _transforms.Count; i++)
        {
            var (target, property, curve) = _transforms[i];
            // Targets can be destroyed after binding, and that alone does not trigger a rebind, so
            // each is checked at every pose.
            if (target.IsDestroyed)
            {
                continue;
            }

            var value = curve.Evaluate(time);
            switch (property)
            {
                case TransformProperty.LocalPosition:
                    target.LocalPosition = value;
                    break;
                case TransformProperty.LocalScale:
                    target.LocalScale = value;
                    break;
                case TransformProperty.LocalEulerAngles:
                    target.LocalEulerAngles = value;
                    break;
            }
        }

        for (var i = 0; i < _floats.Count; i++)
        {
            var (target, set, curve) = _floats[i];
            if (!target.IsDestroyed)
            {
                set(curve.Evaluate(time));
            }
        }
    }
}

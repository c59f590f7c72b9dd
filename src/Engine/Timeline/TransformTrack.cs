using Tessamoor.Engine.Animation;
using Tessamoor.Engine.Core;

namespace Tessamoor.Engine.Timeline;

/// <summary>
/// Animates its bound transform's local position, rotation (Euler degrees, each axis linear) and scale from keyframes
/// on the track. A curve without keys leaves its property alone.
/// </summary>
public sealed class TransformTrack(string name = "Transform Track") : TrackAsset(name)
{
    public VectorCurve LocalPosition { get; } = new();

    public VectorCurve LocalEulerAngles { get; } = new();

    public VectorCurve LocalScale { get; } = new();

    /// <summary>Puts the pose back as it was before playback when playback stops, so a stop part-way leaves no half-animated object.</summary>
    public bool RestoreOnStop { get; set; }

    public override Type BindingType => typeof(Transform);

    public override double End => Math.Max(base.End, Math.Max(LocalPosition.LastTime, Math.Max(LocalEulerAngles.LastTime, LocalScale.LastTime)));

    protected internal override TrackMixer? CreateMixer(object? binding, TimelinePlayer player) =>
        binding is Transform target ? new Mixer(this, target) : null;

    private sealed class Mixer(TransformTrack track, Transform target) : TrackMixer
    {
        private (System.Numerics.Vector3 Position, System.Numerics.Quaternion Rotation, System.Numerics.Vector3 Scale) _before;

        public override void OnPlaybackStart() => _before = (target.LocalPosition, target.LocalRotation, target.LocalScale);

        public override void OnPlaybackStop()
        {
            if (track.RestoreOnStop && EngineObject.IsAlive(target))
            {
                (target.LocalPosition, target.LocalRotation, target.LocalScale) = _before;
            }
        }

        public override void Evaluate(double time, int activeClipCount)
        {
            if (!EngineObject.IsAlive(target))
            {
                return;
            }

            if (track.LocalPosition.Count > 0)
            {
                target.LocalPosition = track.LocalPosition.Evaluate((float)time);
            }

            if (track.LocalEulerAngles.Count > 0)
            {
                target.LocalEulerAngles = track.LocalEulerAngles.Evaluate((float)time);
            }

            if (track.LocalScale.Count > 0)
            {
                target.LocalScale = track.LocalScale.Evaluate((float)time);
            }
        }
    }
}

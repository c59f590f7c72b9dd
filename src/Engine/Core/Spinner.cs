using System.Numerics;
using Tessamoor.Engine.Loop;

namespace Tessamoor.Engine.Core;

/// <summary>
/// Turns its object about the view axis at a steady rate of game time, from the rotation it had when it woke.
/// The loop turns all spinners together, after every behaviour's Update and before the frame's update stream, tweens
/// and LateUpdate; like any behaviour, a spinner turns only once started, while enabled and active in the hierarchy.
/// </summary>
public sealed class Spinner : Behaviour
{
    [SerializeField]
    private float _degreesPerSecond = 90f;

    private float _degrees;

    public float DegreesPerSecond
    {
        get => _degreesPerSecond;
        set
        {
            _degreesPerSecond = value;
            Batch?.SetRate(this, value);
        }
    }

    /// <summary>How far it has turned from its starting rotation, within one turn either way.</summary>
    public float Degrees => Batch?.DegreesOf(this) ?? _degrees;

    internal Quaternion StartRotation { get; private set; } = Quaternion.Identity;

    /// <summary>The angle while the spinner is out of the loop's batch; the batch holds it while it turns.</summary>
    internal float StoredDegrees
    {
        get => _degrees;
        set => _degrees = value;
    }

    internal SpinnerBatch? Batch { get; set; }

    internal int BatchSlot { get; set; } = -1;

    protected override void Awake() => StartRotation = Transform.LocalRotation;
}

using System.Numerics;
using Tessamoor.Engine.Loop;

namespace Tessamoor.Engine.Core;

/// <summary>Turns its object about the view axis at a steady rate of game time.</summary>
public sealed class Spinner : Behaviour
{
    [SerializeField]
    private float _degreesPerSecond = 90f;

    private float _degrees;
    private Quaternion _start = Quaternion.Identity;

    public float DegreesPerSecond
    {
        get => _degreesPerSecond;
        set => _degreesPerSecond = value;
    }

    protected override void Awake() => _start = Transform.LocalRotation;

    protected override void Update()
    {
        // Kept in one turn, so a long run does not lose precision.
        _degrees = (_degrees + (_degreesPerSecond * GameLoop.RequireCurrent.Clock.DeltaTime)) % 360f;
        Transform.LocalRotation = _start * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, _degrees * (MathF.PI / 180f));
    }
}

using System.Numerics;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Loop;

namespace Tessamoor.Game.Tutorial;

/// <summary>Moves the parts of a gesture hint to and fro (a finger tapping, two fingers spreading), on game time.</summary>
public sealed class TutorialGestureMotion : Behaviour
{
    public List<Transform> parts = [];

    /// <summary>How far each part travels from where it was placed, one entry per part, in its parent's units.</summary>
    public List<Vector3> travel = [];

    public float period = 1f;

    private readonly List<Vector3> _home = [];
    private float _time;

    protected override void Start()
    {
        foreach (var part in parts)
        {
            _home.Add(part.LocalPosition);
        }
    }

    protected override void Update()
    {
        _time += GameLoop.Current?.Clock.DeltaTime ?? 0f;
        var phase = 0.5f - (0.5f * MathF.Cos(_time / MathF.Max(period, 0.01f) * MathF.Tau));
        for (var i = 0; i < parts.Count && i < _home.Count; i++)
        {
            if (EngineObject.IsAlive(parts[i]))
            {
                parts[i].LocalPosition = _home[i] + ((i < travel.Count ? travel[i] : Vector3.Zero) * phase);
            }
        }
    }
}

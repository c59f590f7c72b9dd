using System.Numerics;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Loop;

namespace Tessamoor.SpriteRatio;

/// <summary>Turns its object about the view axis at a steady rate, as a spinning game sprite does.</summary>
public sealed class Spin : Behaviour
{
    public float RadiansPerSecond { get; set; }

    public float Angle { get; set; }

    protected override void Update()
    {
        Angle += RadiansPerSecond * GameLoop.RequireCurrent.Clock.DeltaTime;
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, Angle);
    }
}

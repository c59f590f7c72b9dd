using Tessamoor.Engine.Core;
using Tessamoor.Engine.Loop;

namespace Tessamoor.Engine.Raylib.Showcase;

/// <summary>Moves the showcase's animated effect values with game time.</summary>
internal sealed class ShowcaseAnimator : Behaviour
{
    public float Progress { get; private set; }

    public float Fade { get; private set; } = 1f;

    public Transform? Spinning { get; set; }

    protected override void Update()
    {
        var time = (float)GameLoop.RequireCurrent.Clock.Time;
        Progress = time * 0.4f % 1f;
        // Back and forth between covered and gone.
        Fade = 1f - MathF.Abs((time * 0.5f % 2f) - 1f);
        if (Spinning is not null)
            Spinning.LocalRotation = System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitZ, time * 1.5f);
    }
}

/*
 * Gives a child transform its rotation by one of several named routes, under a parent that is
 * itself turned and unevenly scaled, and compares GetLocalAxes and WorldDepth with LocalMatrix and
 * Position. Rotated builds the pair from a name in Rotations, and the theory steps the host and
 * compares after each of four frames. A separate fact covers a transform without a parent. xUnit
 * makes a new instance for each case, so each one gets its own host.
 */
using System.Numerics;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Loop;
using Tessamoor.Engine.Tests.Support;

namespace Tessamoor.Engine.Tests.Core;

/// <summary>The short reads drawing and sorting use must agree with the full matrices, however the rotation was set.</summary>
public sealed class TransformPlaneTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Each name selects a case in Rotated, except "quaternion", which reaches the default branch.
    /// A misspelt name would land there too, without failing.
    /// </summary>
    public static TheoryData<string> Rotations => ["spinner", "tilted spinner", "angle", "angle after tilt", "quaternion", "spinner stopped"];

    private static Transform Rotated(string how)
    {
        var parent = new SceneObject("parent").Transform;
        // Yaw and pitch tip the parent out of the XY plane, so the child's local X and Y also feed
        // its world Z; adding up the Z offsets alone would not pass.
        parent.LocalPosition = new Vector3(3f, -2f, 4f);
        parent.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0.7f);
        parent.LocalScale = new Vector3(2f, 0.5f, 3f);
        var obj = new SceneObject("child");
        obj.Transform.SetParent(parent, false);
        obj.Transform.LocalPosition = new Vector3(1.5f, 2.5f, -0.75f);
        // The uneven scale and its negative Y make both the length and the sign of each axis
        // count.
        obj.Transform.LocalScale = new Vector3(1.25f, -0.8f, 2f);
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.4f);
        switch (how)
        {
            case "spinner":
            case "spinner stopped":
                obj.AddComponent<Spinner>().DegreesPerSecond = 200f;
                break;
            case "tilted spinner":
                obj.Transform.LocalRotation = tilt;
                obj.AddComponent<Spinner>().DegreesPerSecond = -150f;
                break;
            case "angle":
                obj.Transform.SetLocalRotationZ(2.2f);
                break;
            case "angle after tilt":
                obj.Transform.SetLocalRotationZ(tilt, 1.1f);
                break;
            default:
                obj.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(new Vector3(0.2f, 0.1f, 1f)), 0.9f);
                break;
        }

        return obj.Transform;
    }

    private static void Near(Vector3 expected, Vector3 actual, string what) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-5f, $"{what}: expected {expected}, got {actual}");

    [Theory]
    [MemberData(nameof(Rotations))]
    public void The_local_axes_and_the_world_depth_match_the_matrices_after_every_turn(string how)
    {
        var transform = Rotated(how);
        for (var frame = 0; frame < 4; frame++)
        {
            _host.Step(1f / 60f);
            // The step comes first, so the spinner turns in frames 0 to 2 and stands still in
            // frame 3.
            if (how == "spinner stopped" && frame == 2)
            {
                transform.SceneObject.GetComponent<Spinner>()!.Enabled = false;
            }

            transform.GetLocalAxes(out var axisX, out var axisY);
            var local = transform.LocalMatrix;
            Near(new Vector3(local.M11, local.M12, local.M13), axisX, $"x axis, frame {frame}");
            Near(new Vector3(local.M21, local.M22, local.M23), axisY, $"y axis, frame {frame}");
            Assert.Equal(transform.Position.Z, transform.WorldDepth, 4);
        }
    }

    [Fact]
    public void A_root_reads_its_depth_as_its_own_position()
    {
        var root = new SceneObject("root").Transform;
        root.LocalPosition = new Vector3(1f, 2f, -7.5f);
        root.SetLocalRotationZ(1f);
        // Compared without a tolerance: turning about Z must leave a root's -7.5 exactly as it was
        // set.
        Assert.Equal(root.Position.Z, root.WorldDepth);
    }
}

/*
 * Checks the orthographic camera's conversions between screen, viewport and world, the choice of
 * the main camera and the draw order of several cameras. CameraAt builds a camera on an object of
 * its own and Near compares points with a small tolerance for float rounding. Expected values are
 * worked out from the camera's position, its half height OrthographicSize and the screen's aspect.
 */
using System.Numerics;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Loop;
using Tessamoor.Engine.Platform;
using Tessamoor.Engine.Rendering;

namespace Tessamoor.Engine.Tests.Rendering;

public sealed class CameraTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private static Camera CameraAt(Vector3 position, float size, string name = "camera")
    {
        var camera = new SceneObject(name).AddComponent<Camera>();
        camera.Transform.Position = position;
        camera.OrthographicSize = size;
        return camera;
    }

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(1080, 1920, 5f)]
    [InlineData(1080, 1920, 1f)]
    [InlineData(1920, 1080, 7.5f)]
    [InlineData(800, 600, 3f)]
    [InlineData(1000, 1000, 0.25f)]
    public void Screen_and_world_points_round_trip(int width, int height, float size)
    {
        Screen.SetSize(width, height);
        var camera = CameraAt(new Vector3(3, -2, -10), size);
        // Size is multiplied first, which keeps the division in float. At 1080 by 1920 and size 5
        // this is 2.8125.
        var halfWidth = size * width / height;

        // Screen (0, 0) is the bottom left corner, and screen z is the distance ahead of the
        // camera: from z = -10, a value of 1 gives -9 and 10 gives 0.
        Near(new Vector3(3 - halfWidth, -2 - size, -10), camera.ScreenToWorldPoint(Vector3.Zero));
        Near(new Vector3(3 + halfWidth, -2 + size, -9), camera.ScreenToWorldPoint(new Vector3(width, height, 1)));
        Near(new Vector3(3, -2, 0), camera.ScreenToWorldPoint(new Vector3(width / 2f, height / 2f, 10)));

        foreach (var screen in new[] { new Vector3(0, 0, 0), new Vector3(width * 0.3f, height * 0.9f, 10), new Vector3(width, 17, 2) })
        {
            Near(screen, camera.WorldToScreenPoint(camera.ScreenToWorldPoint(screen)));
            Near(screen, camera.ViewportToScreenPoint(camera.ScreenToViewportPoint(screen)));
        }

        var world = new Vector3(4.5f, -1.25f, 5f);
        Near(world, camera.ViewportToWorldPoint(camera.WorldToViewportPoint(world)));
        // The point is 1.5 right of, 0.75 above and 15 ahead of the camera. For 1080 by 1920 and
        // size 5 that gives about (0.767, 0.575, 15). At size 0.25 on the square screen x becomes
        // 3.5, so points out of view must not be clamped.
        Near(new Vector3(0.5f + (1.5f / (2 * halfWidth)), 0.5f + (0.75f / (2 * size)), 15), camera.WorldToViewportPoint(world));
        Near(camera.WorldToScreenPoint(world), Vector3.Transform(world, camera.WorldToScreenMatrix));
        Near(camera.WorldToScreenPoint(new Vector3(-7f, 9f, 0f)), Vector3.Transform(new Vector3(-7f, 9f, 0f), camera.WorldToScreenMatrix));
    }

    [Fact]
    public void The_ray_through_a_screen_point_starts_on_the_camera_plane_and_looks_ahead()
    {
        var camera = CameraAt(new Vector3(0, 0, -10), 5);
        // The middle of the right edge. The screen size is not set here, so the expected x is
        // worked out from the current one.
        var ray = camera.ScreenPointToRay(new Vector2(Screen.Width, Screen.Height / 2f));

        Near(new Vector3(5f * Screen.Width / Screen.Height, 0, -10), ray.Origin);
        Near(new Vector3(5f * Screen.Width / Screen.Height, 0, 0), ray.GetPoint(10));
    }

    [Fact]
    public void Main_is_the_marked_enabled_camera_or_else_the_first_enabled()
    {
        Assert.Null(Camera.Main);
        var first = CameraAt(Vector3.Zero, 5, "first");
        var marked = CameraAt(Vector3.Zero, 5, "marked");
        // With no camera marked, the one created first is chosen.
        Assert.Same(first, Camera.Main);

        marked.IsMainCamera = true;
        Assert.Same(marked, Camera.Main);

        marked.Enabled = false;
        Assert.Same(first, Camera.Main);

        // The marked camera is still disabled, so hiding this one leaves no candidate.
        first.SceneObject.SetActive(false);
        Assert.Null(Camera.Main);
    }

    [Fact]
    public void Cameras_draw_in_depth_order()
    {
        var ui = CameraAt(Vector3.Zero, 5, "ui");
        ui.Depth = 10;
        var scene = CameraAt(Vector3.Zero, 5, "scene");
        scene.Depth = -1;
        var effects = CameraAt(Vector3.Zero, 5, "effects");
        effects.Depth = 10;

        var order = new List<Camera>();
        Camera.GetCamerasInDrawOrder(order);

        // Lower depth draws first, although scene was created second. The tie at depth 10 keeps
        // creation order.
        Assert.Equal(["scene", "ui", "effects"], order.ConvertAll(c => c.Name));
    }
}

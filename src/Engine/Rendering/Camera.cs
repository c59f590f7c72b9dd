using System.Numerics;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Platform;

namespace Tessamoor.Engine.Rendering;

/// <summary>
/// An orthographic camera that fills the screen. It sits at its transform's position and looks along +z without
/// rotation; the orthographic size is half the visible height in world units, the width follows the screen's aspect.
/// Screen points are pixels from the bottom-left corner; their z is the distance in front of the camera.
/// </summary>
public sealed class Camera : Behaviour
{
    private static readonly List<Camera> EnabledCameras = [];

    [SerializeField]
    private float _orthographicSize = 5f;

    [SerializeField]
    private float _depth;

    [SerializeField]
    private Color _backgroundColor = new(0.19f, 0.3f, 0.47f, 1f);

    [SerializeField]
    private bool _isMainCamera;

    static Camera()
    {
        StaticState.Register(nameof(Camera), EnabledCameras.Clear);
    }

    /// <summary>The enabled camera marked as the main one, else the first enabled camera; null when none is enabled.</summary>
    public static Camera? Main
    {
        get
        {
            for (var i = 0; i < EnabledCameras.Count; i++)
            {
                if (EnabledCameras[i]._isMainCamera)
                {
                    return EnabledCameras[i];
                }
            }

            return EnabledCameras.Count > 0 ? EnabledCameras[0] : null;
        }
    }

    public static IReadOnlyList<Camera> AllEnabled => EnabledCameras;

    /// <summary>
    /// A full-screen effect the backend lays over what this camera drew, or none. The backend knows it
    /// by the material's shader name and reads its floats as uniforms.
    /// </summary>
    public Material? PostEffect { get; set; }

    /// <summary>Fills the list with the enabled cameras in draw order (lowest depth first; ties keep enabling order).</summary>
    public static void GetCamerasInDrawOrder(List<Camera> into)
    {
        into.Clear();
        into.AddRange(EnabledCameras);

        // Insertion sort: stable and allocation-free for the handful of cameras a scene has.
        for (var i = 1; i < into.Count; i++)
        {
            var camera = into[i];
            var j = i - 1;
            while (j >= 0 && into[j]._depth > camera._depth)
            {
                into[j + 1] = into[j];
                j--;
            }

            into[j + 1] = camera;
        }
    }

    public float OrthographicSize
    {
        get => _orthographicSize;
        set => _orthographicSize = value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), "The orthographic size must be positive.");
    }

    /// <summary>Cameras with a higher depth draw later, over the others.</summary>
    public float Depth
    {
        get => _depth;
        set => _depth = value;
    }

    public Color BackgroundColor
    {
        get => _backgroundColor;
        set => _backgroundColor = value;
    }

    /// <summary>Marks the camera that <see cref="Main"/> returns.</summary>
    public bool IsMainCamera
    {
        get => _isMainCamera;
        set => _isMainCamera = value;
    }

    public static float Aspect => (float)Screen.Width / Screen.Height;

    public float PixelWidth => Screen.Width;

    public float PixelHeight => Screen.Height;

    /// <summary>Half the visible width and height in world units.</summary>
    public Vector2 HalfExtents => new(_orthographicSize * Aspect, _orthographicSize);

    public Vector3 ScreenToViewportPoint(Vector3 screen) => new(screen.X / Screen.Width, screen.Y / Screen.Height, screen.Z);

    public Vector3 ViewportToScreenPoint(Vector3 viewport) => new(viewport.X * Screen.Width, viewport.Y * Screen.Height, viewport.Z);

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var half = HalfExtents;
        var position = Transform.Position;
        return new Vector3(
            position.X + ((viewport.X - 0.5f) * 2f * half.X),
            position.Y + ((viewport.Y - 0.5f) * 2f * half.Y),
            position.Z + viewport.Z);
    }

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var half = HalfExtents;
        var position = Transform.Position;
        return new Vector3(
            ((world.X - position.X) / (2f * half.X)) + 0.5f,
            ((world.Y - position.Y) / (2f * half.Y)) + 0.5f,
            world.Z - position.Z);
    }

    /// <summary>World to screen pixels as one matrix (row vectors, as <see cref="Vector3.Transform(Vector3, Matrix4x4)"/>), for drawing many points.</summary>
    public Matrix4x4 WorldToScreenMatrix
    {
        get
        {
            var half = HalfExtents;
            var position = Transform.Position;
            var sx = Screen.Width / (2f * half.X);
            var sy = Screen.Height / (2f * half.Y);
            return new Matrix4x4(
                sx, 0f, 0f, 0f,
                0f, sy, 0f, 0f,
                0f, 0f, 1f, 0f,
                (Screen.Width * 0.5f) - (position.X * sx), (Screen.Height * 0.5f) - (position.Y * sy), -position.Z, 1f);
        }
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    /// <summary>The ray through a screen point, starting on the camera's plane.</summary>
    public Ray ScreenPointToRay(Vector2 screen) => new(ScreenToWorldPoint(new Vector3(screen, 0f)), Vector3.UnitZ);

    protected override void OnEnable()
    {
        if (!EnabledCameras.Contains(this))
        {
            EnabledCameras.Add(this);
        }
    }

    protected override void OnDisable() => EnabledCameras.Remove(this);
}

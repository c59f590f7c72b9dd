using Tessamoor.Engine.Core;
using Tessamoor.Engine.Rendering;

namespace Tessamoor.Game.Level;

/// <summary>
/// Gives its camera's finished picture an authored full-screen effect (the level's vignette) on its way to the screen.
/// It sits on the camera or, placed with a scene's content, takes the main camera for as long as it lives.
/// </summary>
public sealed class CameraController : Behaviour
{
    public const string VignetteShader = "Tessamoor/Vignette";
    public const string StrengthProperty = "_Strength";

    /// <summary>The effect's shader; content cannot author materials, so the controller builds its own from these.</summary>
    public string shader = VignetteShader;

    /// <summary>How far the effect goes: for the vignette, how much the corners darken (0 to 1).</summary>
    public float strength = 0.2f;

    private Camera? _camera;

    public Material? mat { get; private set; }

    protected override void Awake()
    {
        mat = new Material(shader, nameof(CameraController));
        mat.SetFloat(StrengthProperty, Math.Clamp(strength, 0f, 1f));
    }

    protected override void OnEnable()
    {
        _camera = GetComponent<Camera>() ?? Camera.Main;
        if (_camera is not null)
        {
            _camera.PostEffect = mat;
        }
    }

    protected override void OnDisable()
    {
        if (_camera is not null && _camera.PostEffect == mat)
        {
            _camera.PostEffect = null;
        }

        _camera = null;
    }
}

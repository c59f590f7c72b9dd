using Raylib_cs;
using Tessamoor.Engine.Logging;
using Tessamoor.Engine.Raylib.Hosting;
using Camera = Tessamoor.Engine.Rendering.Camera;
using Material = Tessamoor.Engine.Rendering.Material;

namespace Tessamoor.Engine.Raylib.Drawing;

/// <summary>
/// The main camera's full-screen effect over the world it drew, before the UI goes on top, so the interface keeps
/// its own colours. The one effect known here is the vignette: it darkens towards the corners by "_Strength".
/// </summary>
public sealed class CameraEffectLayer : IRenderLayer, IDisposable
{
    public const string Vignette = "Tessamoor/Vignette";

    private const string VignetteFragment = """
        #version 330
        uniform vec2 targetSize;
        uniform float strength;
        out vec4 finalColor;

        void main()
        {
            vec2 uv = gl_FragCoord.xy / targetSize;
            // 0 at the centre, 1 at the corners.
            float reach = length((uv - 0.5) * 2.0) / 1.41421356;
            finalColor = vec4(0.0, 0.0, 0.0, strength * smoothstep(0.5, 1.0, reach));
        }
        """;

    private Shader _shader;
    private int _strength = -1;
    private int _targetSize = -1;
    private bool _loaded;
    private bool _valid;

    public void Draw(Renderer renderer)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        if (Camera.Main?.PostEffect is not { ShaderName: Vignette } effect || !Load())
            return;
        renderer.FlushQuads();
        if (renderer.Rehearsing)
        {
            renderer.Rehearse(Strength(effect), 1f);
            return;
        }
        RL.BeginShaderMode(_shader);
        // The fragment's position comes in the target's own pixels; the rectangle below is in game pixels.
        RL.SetShaderValue(_shader, _targetSize, new System.Numerics.Vector2(renderer.TargetWidth, renderer.TargetHeight), ShaderUniformDataType.Vec2);
        RL.SetShaderValue(_shader, _strength, Strength(effect), ShaderUniformDataType.Float);
        RL.DrawRectangle(0, 0, renderer.Width, renderer.Height, new Raylib_cs.Color(255, 255, 255, 255));
        RL.EndShaderMode();
    }

    public void Dispose()
    {
        if (_valid)
            RL.UnloadShader(_shader);
        _valid = false;
    }

    private static float Strength(Material effect) => Math.Clamp(effect.GetFloat("_Strength"), 0f, 1f);

    // Compiled on first use, on the render thread, once a window exists.
    private bool Load()
    {
        if (_loaded)
            return _valid;
        _loaded = true;
        _shader = RL.LoadShaderFromMemory(null, VignetteFragment);
        _valid = RL.IsShaderValid(_shader);
        if (!_valid)
        {
            Log.Error("The camera's vignette shader did not compile; the level is shown without it.");
            return false;
        }

        _strength = RL.GetShaderLocation(_shader, "strength");
        _targetSize = RL.GetShaderLocation(_shader, "targetSize");
        return true;
    }
}

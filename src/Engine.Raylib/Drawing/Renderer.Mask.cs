using Raylib_cs;

namespace Tessamoor.Engine.Raylib.Drawing;

public sealed partial class Renderer
{
    private bool _drawingMask;

    /// <summary>
    /// Starts a new mask: what is drawn until <see cref="EndMask"/> forms the shape (by its alpha)
    /// that later sprites drawn with a <see cref="MaskInteraction"/> are seen inside or outside of.
    /// </summary>
    public void BeginMask()
    {
        RequireFrame();
        if (_drawingMask)
            throw new InvalidOperationException("A mask is already being drawn.");
        _drawingMask = true;
        FlushQuads();
        if (_clips.Count > 0)
            RL.EndScissorMode();
        RL.EndTextureMode();
        RL.BeginTextureMode(_mask);
        RL.ClearBackground(new RlColor(0, 0, 0, 0));
        // Overlapping mask shapes add up instead of blending their alpha away.
        RL.BeginBlendMode(BlendMode.AddColors);
    }

    public void EndMask()
    {
        if (!_drawingMask)
            throw new InvalidOperationException("EndMask without BeginMask.");
        _drawingMask = false;
        FlushQuads();
        RL.EndBlendMode();
        RL.EndTextureMode();
        RL.BeginTextureMode(_scene);
        if (_clips.Count > 0)
            ApplyClip();
    }
}

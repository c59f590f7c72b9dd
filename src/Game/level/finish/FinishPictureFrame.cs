using System.Numerics;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Rendering;
using Tessamoor.Engine.UI;

namespace Tessamoor.Game.Level;

/// <summary>
/// Keeps a world-space picture over a window of the UI: every frame it centres its object on the rectangle's screen
/// place and scales it so that <see cref="frameWidth"/> world units span the rectangle's width. The picture of a
/// finished level is drawn by the sprite renderer, under the UI, so the panel leaves this window open for it.
/// </summary>
public sealed class FinishPictureFrame : Behaviour
{
    public RectTransform? window;

    /// <summary>The width, in this object's own units, that fills the window.</summary>
    public float frameWidth = 1f;

    protected override void LateUpdate() => Follow();

    protected override void OnEnable() => Follow();

    private void Follow()
    {
        var camera = Camera.Main;
        if (window is null || camera is null || frameWidth <= 0f)
        {
            return;
        }

        Span<Vector3> corners = stackalloc Vector3[4];
        window.GetWorldCorners(corners);

        // Overlay UI world space is screen pixels.
        var low = camera.ScreenToWorldPoint(corners[0] with { Z = 0f });
        var high = camera.ScreenToWorldPoint(corners[2] with { Z = 0f });
        var centre = (low + high) * 0.5f;
        Transform.Position = new Vector3(centre.X, centre.Y, Transform.Position.Z);
        var scale = (high.X - low.X) / frameWidth;
        Transform.LocalScale = new Vector3(scale, scale, 1f);
    }
}

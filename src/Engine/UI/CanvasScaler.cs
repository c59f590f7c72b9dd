using System.Numerics;
using Tessamoor.Engine.Core;

namespace Tessamoor.Engine.UI;

/// <summary>Chooses a root canvas's scale from the screen size, so layouts authored for one resolution fit any screen.</summary>
public sealed class CanvasScaler : UiBehaviour
{
    public enum ScaleMode
    {
        ConstantPixelSize,
        ScaleWithScreenSize,
    }

    public enum MatchMode
    {
        /// <summary>Blends between fitting the width (0) and the height (1), logarithmically so 0.5 treats both alike.</summary>
        MatchWidthOrHeight,

        /// <summary>The whole reference area stays visible.</summary>
        Expand,

        /// <summary>The reference area fills the screen; some of it may be cut.</summary>
        Shrink,
    }

    [SerializeField]
    private ScaleMode _uiScaleMode = ScaleMode.ScaleWithScreenSize;

    [SerializeField]
    private Vector2 _referenceResolution = new(1080f, 1920f);

    [SerializeField]
    private MatchMode _screenMatchMode = MatchMode.MatchWidthOrHeight;

    [SerializeField]
    private float _matchWidthOrHeight;

    [SerializeField]
    private float _scaleFactor = 1f;

    public ScaleMode UiScaleMode
    {
        get => _uiScaleMode;
        set => _uiScaleMode = value;
    }

    public Vector2 ReferenceResolution
    {
        get => _referenceResolution;
        set => _referenceResolution = value;
    }

    public MatchMode ScreenMatchMode
    {
        get => _screenMatchMode;
        set => _screenMatchMode = value;
    }

    /// <summary>0 fits the width, 1 the height.</summary>
    public float MatchWidthOrHeight
    {
        get => _matchWidthOrHeight;
        set => _matchWidthOrHeight = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The scale in <see cref="ScaleMode.ConstantPixelSize"/>.</summary>
    public float ScaleFactor
    {
        get => _scaleFactor;
        set => _scaleFactor = value;
    }

    public float ComputeScaleFactor(int screenWidth, int screenHeight)
    {
        if (_uiScaleMode == ScaleMode.ConstantPixelSize || _referenceResolution.X <= 0f || _referenceResolution.Y <= 0f)
        {
            return _scaleFactor > 0f ? _scaleFactor : 1f;
        }

        var byWidth = screenWidth / _referenceResolution.X;
        var byHeight = screenHeight / _referenceResolution.Y;
        return _screenMatchMode switch
        {
            MatchMode.Expand => MathF.Min(byWidth, byHeight),
            MatchMode.Shrink => MathF.Max(byWidth, byHeight),
            _ => MathF.Pow(2f, float.Lerp(MathF.Log2(byWidth), MathF.Log2(byHeight), _matchWidthOrHeight)),
        };
    }
}

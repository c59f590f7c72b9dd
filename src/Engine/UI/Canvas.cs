using System.Numerics;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Platform;

namespace Tessamoor.Engine.UI;

public enum RenderMode
{
    /// <summary>Drawn over everything, in screen pixels; the only mode the game uses.</summary>
    ScreenSpaceOverlay,
}

/// <summary>
/// The root of a UI tree. A root canvas covers the screen: its rectangle is the screen size in canvas units, and its
/// scale maps canvas units to screen pixels, so world positions under it are screen pixels. A nested canvas is part of
/// its parent's drawing unless it overrides the sorting.
/// </summary>
public sealed class Canvas : UiBehaviour
{
    [SerializeField]
    private RenderMode _renderMode = RenderMode.ScreenSpaceOverlay;

    [SerializeField]
    private int _sortingOrder;

    [SerializeField]
    private bool _overrideSorting;

    [SerializeField]
    private float _scaleFactor = 1f;

    private int _appliedScreenVersion = -1;
    private float _appliedScale = float.NaN;

    public RenderMode RenderMode
    {
        get => _renderMode;
        set => _renderMode = value;
    }

    /// <summary>Higher draws in front; for a nested canvas it counts only with <see cref="OverrideSorting"/>.</summary>
    public int SortingOrder
    {
        get => IsRootCanvas || _overrideSorting ? _sortingOrder : RootCanvas.SortingOrder;
        set => _sortingOrder = value;
    }

    public bool OverrideSorting
    {
        get => _overrideSorting;
        set => _overrideSorting = value;
    }

    /// <summary>Screen pixels per canvas unit: the scaler's result when there is one, else the authored factor.</summary>
    public float ScaleFactor
    {
        get
        {
            if (!IsRootCanvas)
            {
                return RootCanvas.ScaleFactor;
            }

            var scaler = GetComponent<CanvasScaler>();
            return scaler is { IsActiveAndEnabled: true } ? scaler.ComputeScaleFactor(Screen.Width, Screen.Height) : _scaleFactor;
        }

        set => _scaleFactor = value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), "The scale must be positive.");
    }

    /// <summary>True when no enabled canvas encloses this one.</summary>
    public bool IsRootCanvas => ParentCanvas is null;

    public Canvas RootCanvas
    {
        get
        {
            var root = this;
            for (var c = ParentCanvas; c is not null; c = c.ParentCanvas)
            {
                root = c;
            }

            return root;
        }
    }

    /// <summary>Whether it draws and sorts as a list of its own.</summary>
    public bool DrawsSeparately => IsRootCanvas || _overrideSorting;

    /// <summary>The screen area it covers, in pixels (origin bottom-left).</summary>
    public ScreenRect PixelRect
    {
        get
        {
            if (IsRootCanvas)
            {
                return new ScreenRect(0, 0, Screen.Width, Screen.Height);
            }

            var world = RectTransform.WorldRect;
            return new ScreenRect(world.X, world.Y, world.Width, world.Height);
        }
    }

    /// <summary>The part of the screen its graphics can show on, in pixels: an overlay canvas is seen over the whole picture.</summary>
    internal Rect VisibleRect => new(0f, 0f, Screen.Width, Screen.Height);

    internal Canvas? ParentCanvas
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
            {
                var canvas = t.SceneObject.GetComponent<Canvas>();
                if (canvas is { IsActiveAndEnabled: true })
                {
                    return canvas;
                }
            }

            return null;
        }
    }

    /// <summary>Fits a root canvas to the screen when the screen or the scale changed.</summary>
    internal void FitToScreen()
    {
        if (!IsRootCanvas)
        {
            return;
        }

        var scale = ScaleFactor;
        if (_appliedScreenVersion == Screen.Version && _appliedScale == scale)
        {
            return;
        }

        _appliedScreenVersion = Screen.Version;
        _appliedScale = scale;
        var rect = RectTransform;
        rect.LocalRotation = Quaternion.Identity;
        var parentScale = rect.Parent?.LossyScale ?? Vector3.One;
        rect.LocalScale = new Vector3(scale / NonZero(parentScale.X), scale / NonZero(parentScale.Y), 1f / NonZero(parentScale.Z));
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = new Vector2(Screen.Width / scale, Screen.Height / scale) - (rect.Rect.Size - rect.SizeDelta);
        rect.Position = new Vector3(Screen.Width / 2f, Screen.Height / 2f, 0f);
    }

    protected override void OnEnable()
    {
        _appliedScreenVersion = -1;
        UiSystem.Require().Register(this);
        FitToScreen();
    }

    protected override void OnDisable() => UiSystem.Current?.Unregister(this);

    private static float NonZero(float value) => value == 0f ? 1f : value;
}

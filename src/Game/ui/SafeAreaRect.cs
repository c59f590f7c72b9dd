/*
 * Anchors rectangles to the screen's safe area and polls the screen for changes. Awake adds the
 * instance to the static helpers list, finds its canvas and applies the area once. Update does
 * work only in the instance at index 0, which compares the screen with the shared last values,
 * reapplies the area to every listed instance and raises the event. OnDestroy takes the instance
 * off the list, so the next one moves up and takes over the watch.
 */
using System.Numerics;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Platform;
using Tessamoor.Engine.UI;

namespace Tessamoor.Game.UI;

/// <summary>
/// Keeps its rectangle inside the screen's safe area, and tells listeners when the resolution or the orientation
/// changes. Only the first live instance watches the screen, for all of them.
/// </summary>
public sealed class SafeAreaRect : Behaviour
{
    private static readonly List<SafeAreaRect> helpers = [];
    private static bool screenChangeVarsInitialized;
    private static ScreenOrientation lastOrientation = ScreenOrientation.Portrait;
    private static Vector2 lastResolution;
    private static ScreenRect lastSafeArea;

    [NonSerialized]
    public Canvas? canvas;

    [NonSerialized]
    public RectTransform? safeAreaTransform;

    static SafeAreaRect()
    {
        // The reset also drops the event's listeners, so they must subscribe again afterwards.
        StaticState.Register(nameof(SafeAreaRect), () =>
        {
            helpers.Clear();
            OnResolutionOrOrientationChanged = null;
            screenChangeVarsInitialized = false;
            lastOrientation = ScreenOrientation.Portrait;
            lastResolution = Vector2.Zero;
            lastSafeArea = default;
        });
    }

    public static event Action? OnResolutionOrOrientationChanged;

    /// <summary>Orientation changes are watched on phones only; the desktop game never is one.</summary>
    private static bool IsMobilePlatform => false;

    /// <summary>
    /// A square window counts as portrait: 800 by 800 is portrait, 1920 by 1080 landscape.
    /// </summary>
    private static ScreenOrientation CurrentOrientation => Screen.Height >= Screen.Width ? ScreenOrientation.Portrait : ScreenOrientation.Landscape;

    /// <summary>Anchors the rectangle to the safe area as a fraction of the canvas's pixel rectangle.</summary>
    public void ApplySafeArea()
    {
        if (safeAreaTransform is null)
        {
            return;
        }

        var safe = Screen.SafeArea;
        var pixels = canvas?.PixelRect ?? new ScreenRect(0, 0, Screen.Width, Screen.Height);
        // On a 1080 by 1920 canvas, a safe area from y = 60 to y = 1860 gives vertical anchors of
        // 0.03125 and 0.96875.
        safeAreaTransform.AnchorMin = new Vector2(safe.X / pixels.Width, safe.Y / pixels.Height);
        safeAreaTransform.AnchorMax = new Vector2(safe.XMax / pixels.Width, safe.YMax / pixels.Height);
    }

    protected override void Awake()
    {
        if (!helpers.Contains(this))
        {
            helpers.Add(this);
        }

        canvas = NearestCanvas();
        safeAreaTransform = Transform as RectTransform;
        // Only the first Awake records the starting values; a later one would overwrite them and
        // hide a change that Update has not yet seen.
        if (!screenChangeVarsInitialized)
        {
            lastOrientation = CurrentOrientation;
            lastResolution = new Vector2(Screen.Width, Screen.Height);
            lastSafeArea = Screen.SafeArea;
            screenChangeVarsInitialized = true;
        }

        ApplySafeArea();
    }

    protected override void Update()
    {
        if (helpers.Count == 0 || helpers[0] != this)
        {
            return;
        }

        if (IsMobilePlatform && CurrentOrientation != lastOrientation)
        {
            lastOrientation = CurrentOrientation;
            // Storing the resolution here keeps the check further down from raising the event
            // again in the same frame.
            lastResolution = new Vector2(Screen.Width, Screen.Height);
            OnResolutionOrOrientationChanged?.Invoke();
        }

        // Anchors are renewed before the resolution check, so its listeners find the rectangles
        // already fitted to a changed safe area.
        if (Screen.SafeArea != lastSafeArea)
        {
            lastSafeArea = Screen.SafeArea;
            for (var i = 0; i < helpers.Count; i++)
            {
                helpers[i].ApplySafeArea();
            }
        }

        var resolution = new Vector2(Screen.Width, Screen.Height);
        if (resolution != lastResolution)
        {
            lastResolution = resolution;
            OnResolutionOrOrientationChanged?.Invoke();
        }
    }

    protected override void OnDestroy() => helpers.Remove(this);

    private Canvas? NearestCanvas()
    {
        // The search starts at this object, so its own canvas wins over a parent's; with none
        // found, ApplySafeArea divides by the screen size.
        for (Transform? t = Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<Canvas>() is { } found)
            {
                return found;
            }
        }

        return null;
    }
}

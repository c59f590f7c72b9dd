/*
 * Shows a one-message window with an OK button and reports whether it ran to a normal end. Show is
 * the way in: it gives up early where no window, content folder or font is available, then sets
 * the process-wide Application paths before handing control to RaylibHost.Run. The host's callback
 * installs the text layouter, has Build make the scene and adds the layer that draws it. Build
 * assembles everything from Box, and OK calls Application.Quit.
 */
using Tessamoor.Contracts;
using System.Numerics;
using Tessamoor.Engine;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Events;
using Tessamoor.Engine.Platform;
using Tessamoor.Engine.Raylib.Drawing;
using Tessamoor.Engine.Raylib.Hosting;
using Tessamoor.Engine.Text;
using Tessamoor.Engine.UI;
using Tessamoor.Game.Core;

namespace Tessamoor.App;

/// <summary>
/// A small window that tells a desktop user, who never sees the terminal, that the game already runs. It reads the
/// content folder only: the data folder belongs to the running game and is left as it is.
/// </summary>
public static class AlreadyRunningWindow
{
    private const int Width = 640;
    private const int Height = 300;

    /// <summary>True when the window was shown (and closed); false where no window can open.</summary>
    public static bool Show(string message, AppOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        // Content is searched for only when a window is wanted and possible; contentRoot is set
        // past this point.
        if (options.Headless || !CanOpenWindow() || AppEnvironment.TryFindContentRoot() is not { } contentRoot)
        {
            return false;
        }

        var fonts = GameFonts.Load(contentRoot);
        if (!fonts.CanDrawText)
        {
            return false;
        }

        // The host keeps its caches under the data path: a folder of this window's own, never the running game's.
        Application.PersistentDataPath = Path.GetTempPath();
        Application.CachePath = string.Empty;
        var window = new RaylibHostOptions
        {
            Title = "Tessamoor",
            ReferenceWidth = Width,
            ReferenceHeight = Height,
            WindowSize = (Width, Height),
            ContentRoot = contentRoot,
            ScreenshotPath = options.ScreenshotPath,
            Frames = options.Frames ?? 0,
        };
        // Run's exit code decides the result: any code but Done returns false, as the early exits
        // do.
        var code = RaylibHost.Run(window.WithModeDefaults() with { UseDefaultWindow = true }, host =>
        {
            // Fonts! relies on the CanDrawText check above.
            Label.DefaultLayouter = new FontTextLayouter(new TextLayoutEngine(fonts.Fonts!));
            Build(message);
            host.AddLayer(new UiLayer(host.Textures));
        });
        return code == ExitCode.Done;
    }

    /// <summary>
    /// &amp;&amp; binds before ||, so systems other than Linux and FreeBSD pass at once; those two
    /// need either variable non-empty.
    /// </summary>
    private static bool CanOpenWindow() =>
        !OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    private static void Build(string message)
    {
        var root = new SceneObject("AlreadyRunning", new RectTransform());
        root.AddComponent<Canvas>();
        root.AddComponent<CanvasScaler>();
        root.AddComponent<GraphicRaycaster>();
        _ = new SceneObject("EventSystem").AddComponent<EventSystem>();
        var panel = Box(root.Transform, Vector2.Zero, Vector2.One, new Color(0.12f, 0.12f, 0.16f, 1f));
        var text = Box(panel, new Vector2(0f, 0.35f), Vector2.One, null);
        // Added to the anchored size: on a 640 x 300 canvas, 640 x 195 becomes 592 x 163.
        text.SizeDelta = new Vector2(-48f, -32f);
        var label = text.SceneObject.AddComponent<Label>();
        label.Text = message;
        label.FontSize = 22f;
        label.Color = Color.White;
        label.Alignment = TextAnchor.MiddleCenter;
        label.HorizontalOverflow = HorizontalWrapMode.Wrap;
        label.RaycastTarget = false;

        // Its top at 0.3 stays below the message, which starts at 0.35.
        var ok = Box(panel, new Vector2(0.35f, 0.08f), new Vector2(0.65f, 0.3f), new Color(0.3f, 0.45f, 0.7f, 1f));
        var button = ok.SceneObject.AddComponent<Button>();
        // The Image exists because Box was given a fill.
        button.TargetGraphic = ok.SceneObject.GetComponent<Image>();
        button.OnClick.AddListener(Application.Quit);
        var okText = Box(ok, Vector2.Zero, Vector2.One, null).SceneObject.AddComponent<Label>();
        okText.Text = "好 OK";
        okText.FontSize = 24f;
        okText.Color = Color.White;
        okText.Alignment = TextAnchor.MiddleCenter;
        // This label covers the whole button, so it must let clicks through to the Image beneath.
        okText.RaycastTarget = false;
    }

    /// <summary>
    /// Anchors are fractions of the parent; a null fill adds no Image, leaving a bare rectangle for
    /// a Label.
    /// </summary>
    private static RectTransform Box(Transform parent, Vector2 min, Vector2 max, Color? fill)
    {
        var box = new SceneObject("Box", new RectTransform());
        var rect = (RectTransform)box.Transform;
        rect.SetParent(parent, false);
        rect.AnchorMin = min;
        rect.AnchorMax = max;
        rect.SizeDelta = Vector2.Zero;
        if (fill is { } color)
        {
            box.AddComponent<Image>().Color = color;
        }

        return rect;
    }
}

using System.Globalization;
using System.Xml;
using Tessamoor.Engine.Logging;
using Tessamoor.Engine.Raylib.Drawing;
using Tessamoor.Engine.Rendering;
using Tessamoor.Game.Core;
using Tessamoor.Game.Level;

namespace Tessamoor.App;

/// <summary>
/// The start screen's background, shown from the window's first frame until the start screen itself is up, so the
/// window never opens on a black picture while start-up loads.
/// </summary>
internal static class StartBackdrop
{
    public const string ArtKey = "Assets/UI/bg-start.svg";

    /// <summary>The layer, or null (logged) when the art cannot be read: the start screen then shows as it loads.</summary>
    public static BackdropLayer? Layer(EngineTextures textures, string contentRoot, Func<bool> startedOtherwise)
    {
        var path = Path.Combine(contentRoot, ArtKey);
        try
        {
            var (width, height) = DesignSize(path);
            return new BackdropLayer(textures, new Texture(ArtKey, width, height), () => StartScreenUp() || startedOtherwise());
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or XmlException or InvalidDataException or FormatException)
        {
            Log.Warning($"The start screen's background {ArtKey} could not be read for the first frame: {ex.Message}");
            return null;
        }
    }

    // Only the root element is read: the art itself is drawn on a worker.
    private static (int Width, int Height) DesignSize(string path)
    {
        using var reader = XmlReader.Create(path, new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null });
        reader.MoveToContent();
        if (reader.LocalName != "svg")
            throw new InvalidDataException("the root element is not <svg>");
        var width = reader.GetAttribute("width");
        var height = reader.GetAttribute("height");
        if (!float.TryParse(width, NumberStyles.Float, CultureInfo.InvariantCulture, out var w) || !(w >= 1f)
            || !float.TryParse(height, NumberStyles.Float, CultureInfo.InvariantCulture, out var h) || !(h >= 1f))
            throw new InvalidDataException($"the root gives no size in pixels (width {width}, height {height})");
        return ((int)MathF.Ceiling(w), (int)MathF.Ceiling(h));
    }

    private static bool StartScreenUp() =>
        GameManager.Instance?._startPanelInfo.PanelRoot?.SceneObject.ActiveInHierarchy == true || LevelManager.CurrentLevel is not null;
}

using Tessamoor.Engine.Core;

namespace Tessamoor.Engine.Rendering;

/// <summary>
/// The project's sorting layers by name. Each has a value; higher values draw in front. "Default" is 0; the
/// project adds its own (the tutorial's "Mask" above everything the levels use).
/// </summary>
public static class SortingLayers
{
    public const string Default = "Default";

    private static readonly Dictionary<string, int> Values = new(StringComparer.Ordinal) { [Default] = 0 };
    private static string? _frontLayer;
    private static int _frontCanvasOrder;

    /// <summary>Changes whenever a layer is defined or lifted over the UI, or the layers are reset, so cached values know to look again.</summary>
    public static int Version { get; private set; } = 1;

    static SortingLayers()
    {
        StaticState.Register(nameof(SortingLayers), () =>
        {
            Values.Clear();
            Values[Default] = 0;
            Version++;
            _frontLayer = null;
            _frontCanvasOrder = 0;
        });
    }

    public static IReadOnlyDictionary<string, int> All => Values;

    public static void Define(string name, int value)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        Values[name] = value;
        Version++;
    }

    /// <summary>Names back to front, "Default" among them; values count from "Default" (layers before it are negative).</summary>
    public static void DefineInOrder(params string[] namesBackToFront)
    {
        var defaultIndex = Array.IndexOf(namesBackToFront, Default);
        if (defaultIndex < 0)
        {
            throw new ArgumentException("The layer list must contain \"Default\".", nameof(namesBackToFront));
        }

        Values.Clear();
        for (var i = 0; i < namesBackToFront.Length; i++)
        {
            Values[namesBackToFront[i]] = i - defaultIndex;
        }

        Version++;
    }

    /// <summary>
    /// Lifts the world's front layers over the UI: sprites on <paramref name="firstLayer"/> and the layers in front of it
    /// draw over the canvases sorted below <paramref name="canvasOrder"/> (and under the others), and their colliders
    /// take pointers before those canvases. An overlay that must dim the game's UI lives there.
    /// </summary>
    public static void PlaceInFrontOfUi(string firstLayer, int canvasOrder)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(firstLayer);
        _frontLayer = firstLayer;
        _frontCanvasOrder = canvasOrder;
        Version++;
    }

    /// <summary>Whether a sprite or collider on this layer value sits in front of the lower canvases.</summary>
    public static bool InFrontOfUi(int layerValue) => _frontLayer is not null && Values.TryGetValue(_frontLayer, out var first) && layerValue >= first;

    /// <summary>Whether a canvas of this sorting order draws (and takes pointers) in front of the world's front layers.</summary>
    public static bool CanvasInFrontOfWorld(int canvasOrder) => _frontLayer is not null && canvasOrder >= _frontCanvasOrder;

    public static bool Exists(string name) => Values.ContainsKey(name);

    /// <summary>The layer's value; an unknown name sorts as "Default", as a renderer with a missing layer does.</summary>
    public static int ValueOf(string? name) => name is not null && Values.TryGetValue(name, out var value) ? value : 0;
}

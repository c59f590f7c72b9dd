using System.Numerics;
using System.Text.Json.Nodes;
using Tessamoor.Engine;
using Tessamoor.Engine.Raylib.Drawing;
using Tessamoor.Engine.Raylib.Vector;

namespace Tessamoor.App.Tests.Accessibility;

/// <summary>
/// Reads a template's labels and what is drawn behind each: the nearest image below it in the tree whose box holds the
/// label's middle. The image's face is its art rasterized (or its plain colour), tinted by its colour; a face that is
/// not opaque is laid over the face behind it, or, with nothing behind it in the template, over both white and black
/// (the label could stand over any art), and the worse contrast counts.
/// </summary>
internal static class LabelContrast
{
    public const double Required = 4.5;

    /// <summary>A reference-resolution screen: the box of a template root that stretches.</summary>
    private static readonly Box Screen = new(0f, 0f, 1080f, 1920f);

    private static readonly Dictionary<string, RgbaImage> Rasters = [];

    public sealed record Finding(string Template, string Path, string Text, double Ratio, string Face);

    public static IEnumerable<Finding> Labels(string contentRoot, string templateKey)
    {
        var document = JsonNode.Parse(File.ReadAllText(Path.Combine(contentRoot, templateKey)))!;
        var root = document["root"]!.AsObject();
        var results = new List<Finding>();
        Walk(contentRoot, templateKey, root, Screen, [], [], results);
        return results;
    }

    /// <summary>An object of the chain to the label, with the earlier siblings drawn behind it.</summary>
    private sealed record Node(JsonObject Json, Box Box, string Path, bool InLayoutGroup, List<Node> Behind);

    private readonly record struct Box(float X, float Y, float W, float H)
    {
        public Vector2 Centre => new(X + (W / 2f), Y + (H / 2f));

        public bool Holds(Vector2 p) => W <= 0f || H <= 0f || (p.X >= X - 0.5f && p.X <= X + W + 0.5f && p.Y >= Y - 0.5f && p.Y <= Y + H + 0.5f);
    }

    private static void Walk(string contentRoot, string template, JsonObject json, Box parent, List<Node> ancestors, List<Node> behind, List<Finding> results)
    {
        // Hidden objects are walked too: the game shows them.
        var inLayout = ancestors.Count > 0 && HasComponent(ancestors[^1].Json, "LayoutGroup");
        var box = inLayout ? parent : BoxOf(json, parent);
        var path = ancestors.Count == 0 ? (string)json["name"]! : ancestors[^1].Path + "/" + (string)json["name"]!;
        var node = new Node(json, box, path, inLayout, [.. behind]);
        behind.Add(node with { Behind = [] });
        if (Component(json, "Label") is { } label && LabelColor(label) is { A: > 0f } color)
        {
            var faces = FacesBehind(contentRoot, [.. ancestors, node], box);
            var ratio = faces.Min(face => Ratio(color, face.Pixels));
            results.Add(new Finding(template, path, LabelText(json, label), ratio, string.Join(" over ", faces.Select(f => f.Name))));
        }

        ancestors.Add(node);
        var siblings = new List<Node>();
        foreach (var child in json["children"]?.AsArray() ?? [])
        {
            Walk(contentRoot, template, child!.AsObject(), box, ancestors, siblings, results);
        }

        ancestors.RemoveAt(ancestors.Count - 1);
    }

    private sealed record Face(string Name, List<Color> Pixels);

    /// <summary>The faces behind the label, front first, ending with an opaque one or the two extremes.</summary>
    private static List<Face> FacesBehind(string contentRoot, List<Node> chain, Box label)
    {
        var centre = label.Centre;
        var layers = new List<(string Name, List<Color> Pixels)>();
        var candidates = new List<Node>();
        for (var i = chain.Count - 1; i >= 0; i--)
        {
            candidates.Add(chain[i]);
            candidates.AddRange(Enumerable.Reverse(chain[i].Behind));
        }

        foreach (var node in candidates)
        {
            if (Component(node.Json, "Image") is not { } image || !node.Box.Holds(centre))
            {
                continue;
            }

            var tint = ColorField(image, "_color") ?? Color.White;
            if (tint.A <= 0.01f)
            {
                continue;
            }

            var art = Component(node.Json, "ImageArt")?["fields"]?["sprite"]?["asset"]?.GetValue<string>();
            // A sliced image stretches its middle under what it holds; a simple one is read where the label lies on it.
            var sliced = (string?)image["fields"]?["_type"] == "Sliced";
            var pixels = art is null ? [tint] : FacePixels(contentRoot, art, tint, sliced || node.InLayoutGroup ? null : Region(label, node.Box));
            layers.Add((node.Path + (art is null ? string.Empty : " (" + Path.GetFileName(art) + ")"), pixels));
            if (pixels.All(p => p.A >= 0.99f))
            {
                break;
            }
        }

        var composed = new List<Face>();
        var backings = layers.Count > 0 && layers[^1].Pixels.All(p => p.A >= 0.99f)
            ? new List<List<Color>> { layers[^1].Pixels }
            : new List<List<Color>> { new() { Color.White }, new() { Color.Black } };
        var front = layers.Count > 0 && layers[^1].Pixels.All(p => p.A >= 0.99f) ? layers.Count - 1 : layers.Count;
        foreach (var backing in backings)
        {
            var pixels = backing;
            for (var i = front - 1; i >= 0; i--)
            {
                pixels = Over(layers[i].Pixels, pixels);
            }

            composed.Add(new Face(string.Join(" over ", layers.Select(l => l.Name)) + (front == layers.Count ? (backing[0] == Color.White ? " over white" : " over black") : string.Empty), pixels));
        }

        return composed;
    }

    private static List<Color> Over(List<Color> top, List<Color> bottom)
    {
        var result = new List<Color>(top.Count * Math.Min(bottom.Count, 4));
        foreach (var t in top)
        {
            foreach (var b in bottom.Count <= 4 ? bottom : [bottom[bottom.Count / 2]])
            {
                result.Add(new Color((t.R * t.A) + (b.R * (1f - t.A)), (t.G * t.A) + (b.G * (1f - t.A)), (t.B * t.A) + (b.B * (1f - t.A)), 1f));
            }
        }

        return result;
    }

    /// <summary>Where <paramref name="label"/> lies on <paramref name="image"/>, as fractions of the image from its top-left.</summary>
    private static (float X0, float Y0, float X1, float Y1) Region(Box label, Box image)
    {
        if (image.W <= 0f || image.H <= 0f)
        {
            return (0.2f, 0.3f, 0.8f, 0.7f);
        }

        var x0 = Math.Clamp((label.X - image.X) / image.W, 0f, 1f);
        var x1 = Math.Clamp((label.X + label.W - image.X) / image.W, 0f, 1f);
        var y0 = Math.Clamp((image.Y + image.H - (label.Y + label.H)) / image.H, 0f, 1f);
        var y1 = Math.Clamp((image.Y + image.H - label.Y) / image.H, 0f, 1f);

        // The glyphs sit in the middle of their box; its outer parts are mostly the button's rim.
        var (mx, my) = ((x1 - x0) * 0.2f, (y1 - y0) * 0.25f);
        return x1 - x0 > 0.01f && y1 - y0 > 0.01f ? (x0 + mx, y0 + my, x1 - mx, y1 - my) : (0.2f, 0.3f, 0.8f, 0.7f);
    }

    /// <summary>The art's pixels in the region (by default its middle, away from borders and shadows), tinted; transparent pixels left out.</summary>
    private static List<Color> FacePixels(string contentRoot, string asset, Color tint, (float X0, float Y0, float X1, float Y1)? region)
    {
        var (rx0, ry0, rx1, ry1) = region ?? (0.2f, 0.3f, 0.8f, 0.7f);
        if (!Rasters.TryGetValue(asset, out var image))
        {
            image = SvgRasterizer.Rasterize(File.ReadAllBytes(Path.Combine(contentRoot, asset)), 0.5f, asset);
            Rasters[asset] = image;
        }

        var pixels = new List<Color>();
        for (var y = (int)(image.Height * ry0); y < Math.Min(image.Height, (int)MathF.Ceiling(image.Height * ry1)); y++)
        {
            for (var x = (int)(image.Width * rx0); x < Math.Min(image.Width, (int)MathF.Ceiling(image.Width * rx1)); x++)
            {
                var i = ((y * image.Width) + x) * 4;
                var a = image.Pixels[i + 3] / 255f;
                if (a < 0.1f)
                {
                    continue;
                }

                pixels.Add(new Color(image.Pixels[i] / 255f * tint.R, image.Pixels[i + 1] / 255f * tint.G, image.Pixels[i + 2] / 255f * tint.B, a * tint.A));
            }
        }

        return pixels.Count > 0 ? pixels : [Color.Clear];
    }

    /// <summary>The contrast the label keeps against nine tenths of its face.</summary>
    private static double Ratio(Color text, List<Color> face)
    {
        var ratios = face.Select(f => ContrastRatio(text.A >= 0.99f ? text : Blend(text, f), f)).Order().ToList();
        return ratios[ratios.Count / 10];
    }

    private static Color Blend(Color text, Color face) =>
        new((text.R * text.A) + (face.R * (1f - text.A)), (text.G * text.A) + (face.G * (1f - text.A)), (text.B * text.A) + (face.B * (1f - text.A)), 1f);

    public static double ContrastRatio(Color a, Color b)
    {
        var (la, lb) = (Luminance(a), Luminance(b));
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    private static double Luminance(Color c) => (0.2126 * Channel(c.R)) + (0.7152 * Channel(c.G)) + (0.0722 * Channel(c.B));

    private static double Channel(float v) => v <= 0.03928 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);

    private static Box BoxOf(JsonObject json, Box parent)
    {
        var fields = json["transform"]?["fields"];
        if (json["transform"]?["kind"]?.GetValue<string>() != "RectTransform" || fields is null)
        {
            return parent;
        }

        var min = Vec(fields["_anchorMin"], new Vector2(0.5f));
        var max = Vec(fields["_anchorMax"], new Vector2(0.5f));
        var pos = Vec(fields["_anchoredPosition"], Vector2.Zero);
        var size = Vec(fields["_sizeDelta"], Vector2.Zero);
        var pivot = Vec(fields["_pivot"], new Vector2(0.5f));
        var w = ((max.X - min.X) * parent.W) + size.X;
        var h = ((max.Y - min.Y) * parent.H) + size.Y;
        var anchorX = parent.X + (parent.W * (min.X + ((max.X - min.X) * pivot.X)));
        var anchorY = parent.Y + (parent.H * (min.Y + ((max.Y - min.Y) * pivot.Y)));
        return new Box(anchorX + pos.X - (pivot.X * w), anchorY + pos.Y - (pivot.Y * h), w, h);
    }

    private static Vector2 Vec(JsonNode? node, Vector2 fallback) =>
        node is JsonArray { Count: 2 } a ? new Vector2(a[0]!.GetValue<float>(), a[1]!.GetValue<float>()) : fallback;

    private static JsonObject? Component(JsonObject json, string type) =>
        json["components"]?.AsArray().Select(c => c!.AsObject()).FirstOrDefault(c => (string?)c["type"] == type || (type == "LayoutGroup" && ((string?)c["type"])?.EndsWith("LayoutGroup", StringComparison.Ordinal) == true));

    private static bool HasComponent(JsonObject json, string type) => Component(json, type) is not null;

    private static Color? LabelColor(JsonObject label) => ColorField(label, "_color") ?? Color.White;

    private static Color? ColorField(JsonObject component, string field) =>
        component["fields"]?[field]?.GetValue<string>() is { } text && Color.TryParse(text, out var color) ? color : null;

    /// <summary>What the label shows: its text id, its authored text, or a note that the game fills it.</summary>
    private static string LabelText(JsonObject json, JsonObject label) =>
        Component(json, "TextMlsProvider")?["fields"]?["id"]?["ID"]?.GetValue<string>() is { Length: > 0 } id ? id
        : label["fields"]?["_text"]?.GetValue<string>() is { Length: > 0 } text ? text
        : "(filled by the game)";
}

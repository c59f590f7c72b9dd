/*
 * Loads an SVG picture, indexes its elements by id and writes new SVG texts that hold only part of
 * it. Load builds the object and turns unreadable input into LevelImportException; the constructor
 * checks the root, the size and that ids are unique. CutElement and CutWithout then work on
 * copies, so the loaded document stays unchanged and cuts can be made in any order. Both pass
 * their content through Frame, which adds the root and the definitions, and through Write, which
 * makes the text.
 */
using System.Globalization;
using System.Text;
using System.Xml;
using System.Xml.Linq;

namespace Tessamoor.LevelImporter;

/// <summary>
/// One authored SVG and the documents cut from it: an element alone at its place, or the art with some elements
/// taken out. Cuts keep every definition (gradients, clip paths) and the element's ancestors (their transforms and
/// opacity), so a cut draws exactly as the element does in the whole picture.
/// </summary>
public sealed class SvgArt
{
    private const string DecorationClass = "fx";
    private static readonly string[] OpacityAttributes = ["opacity", "fill-opacity", "stroke-opacity"];

    private readonly XDocument _document;
    private readonly Dictionary<string, XElement> _byId = new(StringComparer.Ordinal);
    /// <summary>
    /// Position of each id in document order, counted from 0 over the elements that have an id;
    /// elements without one take no number.
    /// </summary>
    private readonly Dictionary<string, int> _order = new(StringComparer.Ordinal);

    private SvgArt(string name, XDocument document)
    {
        // Set before the sizes are read, because ReadSize puts Name into its error message.
        Name = name;
        _document = document;
        var root = document.Root!;
        if (root.Name.LocalName != "svg")
        {
            throw new LevelImportException($"{name}: the root element is <{root.Name.LocalName}>, not <svg>.");
        }

        Width = ReadSize(root, "width");
        Height = ReadSize(root, "height");
        foreach (var element in root.Descendants())
        {
            if (element.Attribute("id")?.Value is { } id)
            {
                // A second element with the same id stops the import, since a lookup by id could
                // not tell the two apart.
                if (!_byId.TryAdd(id, element))
                {
                    throw new LevelImportException($"{name}: the id \"{id}\" is used twice.");
                }

                _order[id] = _order.Count;
            }
        }
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    public static SvgArt Load(string path, string name)
    {
        try
        {
            // The constructor's own LevelImportException passes both catch blocks untouched, so
            // its message reaches the caller as it is.
            return new SvgArt(name, XDocument.Load(path, LoadOptions.None));
        }
        catch (XmlException ex)
        {
            throw new LevelImportException($"{name}: not readable as SVG ({ex.Message}).");
        }
        catch (IOException ex)
        {
            throw new LevelImportException($"{name}: cannot be read ({ex.Message}).");
        }
    }

    public bool Has(string id) => _byId.ContainsKey(id);

    /// <summary>Place of the element in the document: later elements draw over earlier ones.</summary>
    public int OrderOf(string id) => _order.TryGetValue(id, out var order) ? order : throw new LevelImportException($"{Name}: no element has the id \"{id}\".");

    /// <summary>The ids of the root's own groups, in drawing order.</summary>
    public IReadOnlyList<string> TopLevelGroupIds =>
        [.. _document.Root!.Elements().Where(e => e.Name.LocalName == "g").Select(e => e.Attribute("id")?.Value ?? string.Empty)];

    /// <summary>The id of the nearest ancestor group that is a direct child of the root, or null.</summary>
    public string? TopLevelGroupOf(string id)
    {
        // Climbs until the parent is the root. With root > a > b > c, asking for c or b ends at a,
        // while asking for a does not move at all.
        var element = Element(id);
        while (element.Parent is { } parent && parent != _document.Root)
        {
            element = parent;
        }

        // Null has two causes: the element is itself a direct child of the root, or the ancestor
        // found has no id.
        return element == Element(id) ? null : element.Attribute("id")?.Value;
    }

    /// <summary>The element alone, on the whole canvas; decoration and opacity optionally dropped (for hit bounds).</summary>
    public string CutElement(string id, bool withDecoration, bool opaque, PixelBox? viewBox = null)
    {
        var target = Element(id);
        // The copy is deep and has no parent, so what is removed below does not touch the indexed
        // element.
        var copy = new XElement(target);
        if (!withDecoration)
        {
            // Only descendants are looked at, so the element itself stays even if it has the
            // decoration class. The list is made first because removing nodes while walking them
            // would disturb the walk.
            foreach (var fx in copy.Descendants().Where(IsDecoration).ToList())
            {
                fx.Remove();
            }
        }

        var wrapped = copy;
        // Wraps from the nearest ancestor outwards, taking names and attributes but no siblings.
        // For root > a > b > c, the copy of c is put in b and then in a; the root is left to
        // Frame.
        for (var ancestor = target.Parent; ancestor is not null && ancestor != _document.Root; ancestor = ancestor.Parent)
        {
            wrapped = new XElement(ancestor.Name, ancestor.Attributes(), wrapped);
        }

        // Runs after the wrapping so that the ancestors lose their opacity attributes too. The
        // definitions are added later, in Frame, and keep theirs.
        if (opaque)
        {
            foreach (var element in wrapped.DescendantsAndSelf())
            {
                foreach (var attribute in OpacityAttributes)
                {
                    element.Attribute(attribute)?.Remove();
                }
            }
        }

        return Write(Frame(viewBox, wrapped));
    }

    /// <summary>A top-level group, or the whole picture when <paramref name="groupId"/> is null, without the named elements.</summary>
    public string CutWithout(string? groupId, IReadOnlyCollection<string> removed)
    {
        // For the whole picture the defs are left out here because Frame adds them itself;
        // otherwise they would appear twice.
        XElement[] content = groupId is null
            ? [.. _document.Root!.Elements().Where(e => e.Name.LocalName != "defs").Select(e => new XElement(e))]
            : [new XElement(Element(groupId))];
        // The frame has to be built before the removal. It takes in these parentless copies
        // themselves, so later removals show in it, and a top-level element can be removed only
        // once it has a parent.
        var frame = Frame(null, content);
        foreach (var element in content.SelectMany(e => e.DescendantsAndSelf()).Where(e => e.Attribute("id")?.Value is { } id && removed.Contains(id)).ToList())
        {
            element.Remove();
        }

        return Write(frame);
    }

    private XElement Element(string id) =>
        _byId.TryGetValue(id, out var element) ? element : throw new LevelImportException($"{Name}: no element has the id \"{id}\".");

    /// <summary>
    /// Compares whole class names: "fx glow" counts as decoration, "fxglow" does not, and an
    /// element without a class gives false.
    /// </summary>
    private static bool IsDecoration(XElement element) =>
        element.Attribute("class")?.Value.Split(' ', StringSplitOptions.RemoveEmptyEntries).Contains(DecorationClass) == true;

    private XElement Frame(PixelBox? viewBox, params XElement[] content)
    {
        var source = _document.Root!;
        var box = viewBox ?? new PixelBox(0, 0, Width, Height);
        // Width and height repeat the size of the view box, so one unit stays one pixel. A box at
        // 10, 20 of 30 by 40 gives width 30, height 40 and viewBox "10 20 30 40". Namespace
        // declarations are carried over for prefixed names in the content.
        var root = new XElement(source.Name,
            source.Attributes().Where(a => a.IsNamespaceDeclaration),
            new XAttribute("width", Text(box.Width)),
            new XAttribute("height", Text(box.Height)),
            new XAttribute("viewBox", $"{Text(box.Left)} {Text(box.Top)} {Text(box.Width)} {Text(box.Height)}"));
        root.Add(source.Elements().Where(e => e.Name.LocalName == "defs").Select(e => new XElement(e)));
        root.Add(content);
        return root;
    }

    private static string Write(XElement root)
    {
        // The declaration is left out because a writer over a StringBuilder would announce UTF-16,
        // whatever encoding is set here.
        var settings = new XmlWriterSettings { OmitXmlDeclaration = true, Indent = false, NewLineChars = "\n", Encoding = new UTF8Encoding(false) };
        var builder = new StringBuilder();
        // The writer must be closed before the builder is read, or buffered text could be missing.
        using (var writer = XmlWriter.Create(builder, settings))
        {
            root.Save(writer);
        }

        return builder.Append('\n').ToString();
    }

    private int ReadSize(XElement root, string attribute)
    {
        var text = root.Attribute(attribute)?.Value;
        // NumberStyles.None lets digits through and nothing else: "800" passes, while "800px",
        // "800.5", "-800", "0" and a missing attribute throw.
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var value) || value <= 0)
        {
            throw new LevelImportException($"{Name}: the root needs a whole-pixel {attribute} (found \"{text}\").");
        }

        return value;
    }

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);
}

/*
 * Sorts content files into kinds by how their path ends, using one table of suffixes, and
 * separately tells which kinds count as documents.
 */
namespace Tessamoor.Engine.Content;

/// <summary>The kinds of file the catalogue knows, recognised by their endings.</summary>
public enum ContentKind
{
    Template,
    DataAsset,
    Image,
    Sound,
    TextTable,
    Timeline,
}

internal static class ContentKinds
{
    private static readonly (string Suffix, ContentKind Kind)[] Suffixes =
    [
        (".template.json", ContentKind.Template),
        (".asset.json", ContentKind.DataAsset),
        (".timeline.json", ContentKind.Timeline),
        (".table.json", ContentKind.TextTable),
        (".csv", ContentKind.TextTable),
        (".png", ContentKind.Image),
        (".svg", ContentKind.Image),
        (".wav", ContentKind.Sound),
        (".ogg", ContentKind.Sound),
    ];

    /// <summary>
    /// Scans the table from the top and returns the first match, ignoring case: "Hero.PNG" gives
    /// Image, while "catalog.json" matches no suffix and gives null.
    /// </summary>
    public static ContentKind? FromPath(string path)
    {
        foreach (var (suffix, kind) in Suffixes)
        {
            if (path.EndsWith(suffix, StringComparison.OrdinalIgnoreCase))
            {
                return kind;
            }
        }

        return null;
    }

    /// <summary>
    /// Text tables are not documents here, even those stored as ".table.json".
    /// </summary>
    public static bool IsDocument(ContentKind kind) => kind is ContentKind.Template or ContentKind.DataAsset or ContentKind.Timeline;
}

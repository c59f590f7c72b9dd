/*
 * Compares the text tables of a content folder with each other and returns what differs as a list
 * of problems. Run reads all tables first, because the ids a table must have are the union over
 * all of them, then checks each table against that union and its placeholders against the other
 * tables.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Tessamoor.Engine.Content;

namespace Tessamoor.Game.Mls;

/// <summary>
/// Every text id is written in every language: each text table (<c>Assets/Mls/Texts/CULTURE.table.json</c>) holds a
/// text for every id any of them holds, with the same placeholders, so no player meets "ID-..." or a lost number.
/// </summary>
public static partial class LanguageCoverageCheck
{
    public const string TextsFolder = "Assets/Mls/Texts";
    public const string Rule = "language";

    public static IReadOnlyList<ContentProblem> Run(string contentRoot)
    {
        var folder = Path.Combine(contentRoot, TextsFolder);
        if (!Directory.Exists(folder))
        {
            return [];
        }

        var tables = new SortedDictionary<string, Dictionary<string, string>>(StringComparer.Ordinal);
        foreach (var file in Directory.EnumerateFiles(folder, "*.table.json"))
        {
            try
            {
                // A file holding only JSON null counts as an empty table, so it is reported for
                // every id the others have.
                tables[TextsFolder + "/" + Path.GetFileName(file)] = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllBytes(file)) ?? [];
            }
            catch (JsonException)
            {
                // The table's own problems are reported where it is loaded.
            }
        }

        var problems = new List<ContentProblem>();
        var ids = tables.Values.SelectMany(t => t.Keys).ToHashSet(StringComparer.Ordinal);
        foreach (var (key, table) in tables)
        {
            foreach (var id in ids.Order(StringComparer.Ordinal))
            {
                if (!table.TryGetValue(id, out var text) || string.IsNullOrWhiteSpace(text))
                {
                    var from = tables.First(t => t.Value.ContainsKey(id)).Key;
                    problems.Add(new ContentProblem(key, id, $"{Rule}: no text for this id, which {Path.GetFileName(from)} has; every language needs every text"));
                    continue;
                }

                foreach (var (otherKey, other) in tables)
                {
                    // The ordinal comparison takes each pair once, under the earlier name: of
                    // tables a, b and c it checks a-b, a-c and b-c.
                    if (string.CompareOrdinal(otherKey, key) > 0 && other.TryGetValue(id, out var otherText) && !Placeholders(text).SetEquals(Placeholders(otherText)))
                    {
                        problems.Add(new ContentProblem(key, id, $"{Rule}: its placeholders ({string.Join(" ", Placeholders(text).Order())}) differ from {Path.GetFileName(otherKey)}'s ({string.Join(" ", Placeholders(otherText).Order())})"));
                    }
                }
            }
        }

        return problems;
    }

    /// <summary>
    /// As a set, order and repeats do not matter: "{0} {1}" equals "{1} {0} {0}". The format part
    /// does count, so "{0:N0}" differs from "{0}".
    /// </summary>
    private static HashSet<string> Placeholders(string text) => [.. Placeholder().Matches(text).Select(m => m.Value)];

    /// <summary>
    /// The lookbehind skips escaped braces, so "{{0}}" gives no placeholder, while "{0,-5:N2}"
    /// matches whole.
    /// </summary>
    [GeneratedRegex(@"(?<!\{)\{\d+(,-?\d+)?(:[^}]*)?\}")]
    private static partial Regex Placeholder();
}

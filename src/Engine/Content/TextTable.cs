using Tessamoor.Engine.Core;

namespace Tessamoor.Engine.Content;

/// <summary>A table of text id to one or more texts (the first column is Simplified Chinese).</summary>
public sealed class TextTable : EngineObject
{
    private readonly Dictionary<string, string[]> _rows;

    internal TextTable(string key, IReadOnlyList<string> columns, Dictionary<string, string[]> rows)
    {
        Key = key;
        Name = Path.GetFileNameWithoutExtension(Path.GetFileNameWithoutExtension(key));
        Columns = columns;
        _rows = rows;
    }

    public string Key { get; }

    /// <summary>Names of the value columns.</summary>
    public IReadOnlyList<string> Columns { get; }

    public IEnumerable<string> Ids => _rows.Keys;

    public int Count => _rows.Count;

    /// <summary>The first column's text, or empty text for an unknown id.</summary>
    public string this[string id] => TryGet(id, out var text) ? text : string.Empty;

    public bool TryGet(string id, out string text, int column = 0)
    {
        if (_rows.TryGetValue(id, out var cells) && column >= 0 && column < cells.Length)
        {
            text = cells[column];
            return true;
        }

        text = string.Empty;
        return false;
    }

    public IReadOnlyList<string>? Row(string id) => _rows.GetValueOrDefault(id);

    protected internal override void DestroyNow() => MarkDestroyed();
}

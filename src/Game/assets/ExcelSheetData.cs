using System.Collections;
using Tessamoor.Engine.Content;

namespace Tessamoor.Game.Assets;

/// <summary>
/// One sheet of localized texts: rows of an id and one text per value column. Authored rows, or a text table of the
/// content (<c>table</c>, a CSV or table file) whose rows fill the sheet when it loads.
/// </summary>
public sealed class ExcelSheetData : DataAsset
{
    public int dataColNumber;

    /// <summary>When set (a culture name), the sheet holds the texts of that one language in its first column.</summary>
    public string language = string.Empty;
    public List<ColData> sheetData = [];

    /// <summary>When set, the sheet is this table's rows and columns.</summary>
    public TextTable? table;

    /// <summary>A sheet of the table's rows, in the table's order.</summary>
    public static ExcelSheetData FromTable(TextTable source)
    {
        ArgumentNullException.ThrowIfNull(source);
        var sheet = new ExcelSheetData { Name = source.Name };
        sheet.Fill(source);
        return sheet;
    }

    protected override void OnFieldsRestored()
    {
        if (table is not null)
        {
            Fill(table);
        }
    }

    private void Fill(TextTable source)
    {
        dataColNumber = source.Columns.Count;
        sheetData = [];
        foreach (var id in source.Ids)
        {
            var row = new ColData(id, 0);
            foreach (var cell in source.Row(id) ?? [])
            {
                row.Add(cell);
            }

            sheetData.Add(row);
        }
    }

    /// <summary>A row: its id and its cells, usable as the list of its cells.</summary>
    [Serializable]
    public sealed class ColData : IList<string>
    {
        public string id = string.Empty;
        public List<string> data = [];

        public ColData()
        {
        }

        public ColData(string _id, int length)
        {
            id = _id;
            data = [.. Enumerable.Repeat(string.Empty, length)];
        }

        public int Count => data.Count;

        /// <summary>Reported as read-only, as the sheet's readers expect, though the list operations do change the row.</summary>
        public bool IsReadOnly => true;

        public string this[int index]
        {
            get => data[index];
            set => data[index] = value;
        }

        public void Add(string item) => data.Add(item);

        public void Insert(int index, string item) => data.Insert(index, item);

        public bool Remove(string item) => data.Remove(item);

        public void RemoveAt(int index) => data.RemoveAt(index);

        public void Clear() => data.Clear();

        public bool Contains(string item) => data.Contains(item);

        public int IndexOf(string item) => data.IndexOf(item);

        public void CopyTo(string[] array, int arrayIndex) => data.CopyTo(array, arrayIndex);

        public IEnumerator<string> GetEnumerator() => data.GetEnumerator();

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
    }
}

/*
 * Checks that a workbook asset loads with its sheets filled, and that a sheet row behaves as a
 * list of its cells. The first test goes through the asset loader and steps the world until the
 * handle is done; the second works on a row directly.
 */
using Tessamoor.Game.Assets;
using Tessamoor.Game.Core;

namespace Tessamoor.Game.Tests.Assets;

public sealed class ExcelDataTests : IDisposable
{
    private readonly SceneWorld _world = new(loadManager: false);

    public void Dispose() => _world.Dispose();

    [Fact]
    public void A_workbook_loads_its_sheets_from_the_contents_text_tables()
    {
        var handle = GameAssets.Loader.LoadAssetAsync<ExcelFileData>("Assets/Text/Workbook.asset.json");
        Assert.True(_world.Until(() => handle.IsDone));

        var sheet = Assert.Single(handle.Result!.sheets);
        Assert.Equal("Levels", sheet.Name);
        Assert.Equal(2, sheet.dataColNumber);
        Assert.Equal(["level_1", "level_2"], sheet.sheetData.Select(r => r.id));
        // A row is compared as a sequence of its cells. Its id, level_2, is held apart from them
        // and isn't counted in the two columns.
        Assert.Equal(["第二关", "Level two"], sheet.sheetData[1]);
    }

    [Fact]
    public void A_row_is_a_list_of_its_cells_that_calls_itself_read_only_yet_changes()
    {
        var row = new ExcelSheetData.ColData("id_1", 2);
        Assert.Equal(["", ""], row);

        // From two empty cells the steps give 甲,"" then 甲,"",丙 then 甲,乙,"",丙. RemoveAt(2) takes
        // out the empty cell and leaves 甲,乙,丙; 丁 is added and removed again.
        row[0] = "甲";
        row.Add("丙");
        row.Insert(1, "乙");
        row.RemoveAt(2);
        row.Add("丁");
        Assert.True(row.Remove("丁"));

        Assert.True(row.IsReadOnly);
        Assert.Equal(["甲", "乙", "丙"], row.data);
        Assert.Equal(3, row.Count);
        Assert.Equal(2, row.IndexOf("丙"));
        Assert.Contains("乙", row);
        var copy = new string[4];
        copy[0] = "-";
        row.CopyTo(copy, 1);
        Assert.Equal(["-", "甲", "乙", "丙"], copy);
    }
}

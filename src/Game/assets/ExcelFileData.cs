using Tessamoor.Engine.Content;

namespace Tessamoor.Game.Assets;

/// <summary>The sheets of one workbook of localized texts.</summary>
public sealed class ExcelFileData : DataAsset
{
    public List<ExcelSheetData> sheets = [];
}

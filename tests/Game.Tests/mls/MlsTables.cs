/*
 * Builds text tables and a ready controller for tests that need no content files; Started wraps
 * its rows with File and initialises the result.
 */
using Tessamoor.Game.Assets;
using Tessamoor.Game.Mls;

namespace Tessamoor.Game.Tests.Mls;

/// <summary>Text tables and controllers made in code.</summary>
internal static class MlsTables
{
    /// <summary>
    /// The column count comes from the first row, so rows should have equally many texts; with no
    /// rows it is 1.
    /// </summary>
    public static ExcelFileData File(params (string Id, string[] Texts)[] rows) => new()
    {
        sheets =
        [
            new ExcelSheetData
            {
                dataColNumber = rows.Length == 0 ? 1 : rows[0].Texts.Length,
                sheetData = [.. rows.Select(r => new ExcelSheetData.ColData { id = r.Id, data = [.. r.Texts] })],
            },
        ],
    };

    /// <summary>A controller over one Simplified Chinese column, initialised.</summary>
    public static MLSController Started(params (string Id, string Text)[] rows)
    {
        var controller = new MLSController
        {
            targetExcels = [File([.. rows.Select(r => (r.Id, new[] { r.Text }))])],
            languageOrder = [LanguageNames.SimplifiedChinese],
            multiLanguageSpriteFolder = ["Assets/Mls/Sprites/zh-CN"],
        };
        // Initialising also makes this controller the static Instance, so game-wide MLSID lookups
        // read its table.
        controller.Initialize();
        return controller;
    }
}

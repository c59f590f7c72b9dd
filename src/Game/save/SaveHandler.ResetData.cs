using System.Text.Json;
using Tessamoor.Engine.Save;

namespace Tessamoor.Game.Save;

public static partial class SaveHandler
{
    /// <summary>
    /// Wipes the save file, keeping the played versions and the given keys. A carried key keeps its
    /// value as stored (read as JSON, not forced into text), so a number stays a number.
    /// </summary>
    public static void ResetData(IReadOnlyList<string>? transmitKeys)
    {
        RequireSystemData();
        var keys = transmitKeys ?? [];
        var carried = keys.Select(key => (Key: key, Value: GetSystemData<JsonElement?>(key, null))).ToList();

        // A file this run could not open is not ours to delete.
        if (writesBlocked)
        {
            systemDataDic = [];
        }
        else
        {
            SaveFile.DeleteFile(RequireFileSettings());
            systemDataDic = SaveFile.Load<Dictionary<string, string>>(SYS_DATA_FILE_NAME, [], RequireFileSettings());
        }

        changedSystemDataDic.Clear();
        SetSystemData(PLAYED_VERSION_TITLE, playedVersionList, true);
        CurrentTempSlotId = null;
        tempDataDic.Clear();
        changedTempDataDic.Clear();

        foreach (var (key, value) in carried)
        {
            if (value is { } element && !IsBlank(element))
            {
                SetSystemData(key, element, true);
            }
        }

        TableReset?.Invoke();
    }

    private static bool IsBlank(JsonElement value) =>
        value.ValueKind == JsonValueKind.Null
        || (value.ValueKind == JsonValueKind.String && string.IsNullOrWhiteSpace(value.GetString()));
}

/*
 * Holds one temp slot at a time in memory, as groups of encoded values, with uncommitted changes
 * in a second map that reads consult first. LoadTempData has to run before values are used: until
 * then a read gives the default and a write is dropped, both with a log line. Setting a value only
 * touches memory, and the per-frame flush writes it later, whereas copying and deleting slots call
 * SaveFile directly. The list of existing slots is a system value, so it is saved with the system
 * map.
 */
using Tessamoor.Engine.Logging;
using Tessamoor.Engine.Save;

namespace Tessamoor.Game.Save;

public static partial class SaveHandler
{
    private const string TempNotLoadedMessage = "并未加载临时数据";

    public static T GetTempData<T>(string ID, T defaultValue, int GroupId)
    {
        if (CurrentTempSlotId is null)
        {
            Log.Warning(TempNotLoadedMessage);
            return defaultValue;
        }

        if ((changedTempDataDic.TryGetValue(GroupId, out var changes) && changes.TryGetValue(ID, out var text))
            || (tempDataDic.TryGetValue(GroupId, out var group) && group.TryGetValue(ID, out text)))
        {
            return DecodeValue(text, ID, defaultValue);
        }

        return defaultValue;
    }

    public static void SetTempData<T>(string ID, T value, int GroupID, bool SaveImmediately)
    {
        if (CurrentTempSlotId is null)
        {
            Log.Error(TempNotLoadedMessage);
            return;
        }

        var text = EncodeValue(value, ID);
        if (SaveImmediately)
        {
            // An older uncommitted change must go, or the next commit would copy it over the value
            // set here.
            if (changedTempDataDic.TryGetValue(GroupID, out var changes))
            {
                changes.Remove(ID);
            }

            var group = GroupOf(tempDataDic, GroupID);
            if (group.TryGetValue(ID, out var old) && old == text)
            {
                return;
            }

            group[ID] = text;
            needImSave = true;
        }
        else
        {
            GroupOf(changedTempDataDic, GroupID)[ID] = text;
        }
    }

    public static void LoadTempData(int SlotId)
    {
        Log.Info("LoadTempData:" + SlotId);
        // Loading the current slot again keeps its uncommitted changes and raises no event.
        if (CurrentTempSlotId == SlotId)
        {
            return;
        }

        var settings = RequireFileSettings();
        var slots = RequireSlotList();
        // Uncommitted changes of the previous slot are dropped, not committed.
        // ApplyChangesToDatabase only asks for a write at the next frame, so that frame must pass
        // before switching.
        changedTempDataDic = [];
        if (CurrentTempSlotId is not null)
        {
            tempDataDic.Clear();
        }

        CurrentTempSlotId = SlotId;
        tempDataDic = SaveFile.Load<Dictionary<int, Dictionary<string, string>>>(SlotKey(SlotId), [], settings);
        if (!slots.Value.Contains(SlotId))
        {
            slots.Value.Add(SlotId);
            slots.Save(true);
        }

        // Raised last, because temp SaveObjects answer by reading their values from the map just
        // loaded.
        TempDataTableChanged?.Invoke();
    }

    /// <summary>
    /// Nothing is written and no event is raised, so live SaveObjects keep their last value.
    /// </summary>
    public static void UnloadTempData()
    {
        CurrentTempSlotId = null;
        tempDataDic.Clear();
        changedTempDataDic.Clear();
    }

    /// <summary>Removes a group; the removal reaches the file with the slot's next write.</summary>
    public static void DeleteTempDataGroup(int GroupId)
    {
        if (CurrentTempSlotId is null)
        {
            throw new InvalidOperationException("并未加载临时数据的SQL");
        }

        changedTempDataDic.Remove(GroupId);
        tempDataDic.Remove(GroupId);
    }

    public static void DeleteTempDataTable(int slotID)
    {
        Log.Info("DeleteTempDataTable:" + slotID);
        // Unloading first clears the current slot, so a later flush cannot write the deleted slot
        // back.
        if (CurrentTempSlotId == slotID)
        {
            UnloadTempData();
        }

        var slots = RequireSlotList();
        if (slots.Value.Remove(slotID))
        {
            slots.Save(true);
            SaveFile.DeleteKey(SlotKey(slotID), RequireFileSettings());
        }
    }

    /// <summary>Copies the slot as written in the file; uncommitted changes of a loaded source are not copied.</summary>
    public static void CopyTempDataTable(int from, int to)
    {
        var slots = RequireSlotList();
        if (!slots.Value.Contains(from))
        {
            Log.Error("目标临时数据不存在");
            return;
        }

        // Deleting the target first would destroy a slot copied onto itself.
        if (from == to)
        {
            return;
        }

        // This also unloads the target if it is the current slot, and takes it off the list, so
        // adding it below makes no duplicate.
        DeleteTempDataTable(to);
        var settings = RequireFileSettings();
        var copied = SaveFile.Load<Dictionary<int, Dictionary<string, string>>>(SlotKey(from), [], settings);
        SaveFile.Save(SlotKey(to), copied, settings);
        slots.Value.Add(to);
        slots.Save(true);
    }

    public static void DeleteAllTempDataTable()
    {
        // Iterates over a copy, because each deletion removes an entry from the list itself.
        foreach (var slotId in RequireSlotList().Value.ToList())
        {
            DeleteTempDataTable(slotId);
        }
    }

    private static SaveObject<List<int>> RequireSlotList() =>
        existTempDataSlotSet ?? throw new InvalidOperationException(NotLoadedMessage);

    private static SaveFileSettings RequireFileSettings() =>
        saveSetting ?? throw new InvalidOperationException(NotLoadedMessage);
}

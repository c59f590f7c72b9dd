namespace Tessamoor.Game.Save;

public static partial class SaveHandler
{
    /// <summary>The value under <paramref name="ID"/>, uncommitted changes first; a value that fails to decode reads as the default.</summary>
    public static T GetSystemData<T>(string ID, T defaultValue)
    {
        var committed = RequireSystemData();
        if (changedSystemDataDic.TryGetValue(ID, out var text) || committed.TryGetValue(ID, out text))
        {
            return DecodeValue(text, ID, defaultValue);
        }

        return defaultValue;
    }

    public static void SetSystemData<T>(string ID, T value, bool SaveImmediately)
    {
        var committed = RequireSystemData();
        var text = EncodeValue(value, ID);
        if (SaveImmediately)
        {
            changedSystemDataDic.Remove(ID);
            if (committed.TryGetValue(ID, out var old) && old == text)
            {
                return;
            }

            committed[ID] = text;
            needImSave = true;
        }
        else
        {
            changedSystemDataDic[ID] = text;
        }
    }

    /// <summary>Asks for the uncommitted changes to be committed and written at the next frame.</summary>
    public static void ApplyChangesToDatabase()
    {
        RequireSystemData();
        needSave = true;
    }
}

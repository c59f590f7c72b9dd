using System.Reactive.Linq;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Logging;
using Tessamoor.Engine.Platform;
using Tessamoor.Engine.Save;
using Tessamoor.Engine.Streams;
using Tessamoor.Game.Core;

namespace Tessamoor.Game.Save;

/// <summary>
/// The game's one persistent store. System data is a map from key to encoded value; temp data are
/// numbered slots of groups of such maps. Changes are batched: the store writes at most once per
/// frame, from an every-frame check.
/// </summary>
public static partial class SaveHandler
{
    public const int KEY_SIZE = 256;
    public const string SYS_DATA_FILE_NAME = "sys";
    public const string TEMP_DATA_FILE_NAME = "data";
    public const string EXIST_TEMP_SLOT_TITLE = "__es";
    public const string PLAYED_VERSION_TITLE = "__pv";

    private const string NotLoadedMessage = "未加载系统数据";

    private static SaveFileSettings? saveSetting;
    private static Dictionary<string, string>? systemDataDic;
    private static Dictionary<string, string> changedSystemDataDic = [];
    private static Dictionary<int, Dictionary<string, string>> tempDataDic = [];
    private static Dictionary<int, Dictionary<string, string>> changedTempDataDic = [];
    private static SaveObject<List<int>>? existTempDataSlotSet;
    private static List<string> playedVersionList = [];
    private static string? initVector;
    private static bool needSave;
    private static bool needImSave;
    private static IDisposable? flushSubscription;

    // About two seconds at the frame rate: often enough that space freed on the disk is used soon, rarely
    // enough that a failing disk is not hammered every frame.
    private const int WriteRetryFrames = 120;
    private static bool writesBlocked;
    private static int retryCountdown;

    static SaveHandler()
    {
        StaticState.Register(nameof(SaveHandler), Reset);
    }

    public static int? CurrentTempSlotId { get; set; }

    public static bool IsNewPlayer { get; private set; }

    /// <summary>True once <see cref="Initialize"/> has read the system data.</summary>
    public static bool IsReady => systemDataDic is not null;

    public static bool IsNewUpdatedPlayer { get; private set; }

    public static event Action? TempDataTableChanged;

    public static event Action? TableReset;

    public static void Initialize()
    {
        initVector = GetMd5Str(Application.ProductName + Application.DeviceModel);
        saveSetting = CreateFileSettings(GameSettings.Current.Save);
        writesBlocked = false;
        retryCountdown = 0;
        Problem = null;
        systemDataDic = ReadSystemMapOrStartFresh();
        changedSystemDataDic = [];
        existTempDataSlotSet = new SaveObject<List<int>>(EXIST_TEMP_SLOT_TITLE, [], true, 0);
        playedVersionList = GetSystemData<List<string>>(PLAYED_VERSION_TITLE, []);
        IsNewPlayer = systemDataDic.Count == 0;
        IsNewUpdatedPlayer = false;
        if (!playedVersionList.Contains(Application.Version))
        {
            playedVersionList.Add(Application.Version);
            SetSystemData(PLAYED_VERSION_TITLE, playedVersionList, true);
            IsNewUpdatedPlayer = true;
        }

        flushSubscription?.Dispose();
        flushSubscription = FrameStreams.EveryUpdate().Subscribe(_ => FlushOncePerFrame());
        Application.Quitting -= FlushAtExit;
        Application.Quitting += FlushAtExit;
    }

    /// <summary>Writes what is pending when the game ends, however it is asked to (its window, a signal).</summary>
    private static void FlushAtExit()
    {
        if (saveSetting is null)
        {
            return;
        }

        retryCountdown = 0;
        FlushOncePerFrame();
    }

    private static SaveFileSettings CreateFileSettings(SaveStoreSettings settings)
    {
        var folder = settings.DataFolder
            ?? (string.IsNullOrEmpty(Application.PersistentDataPath) ? DataFolder.Resolve(Application.ProductName, null) : Application.PersistentDataPath);
        return new SaveFileSettings(settings.Password ?? Application.ProductName)
        {
            FilePath = settings.FileName,
            DataFolderOverride = folder,
        };
    }

    /// <summary>
    /// A file that fails its checks (and has no good previous copy) is kept next to the new one instead of
    /// being deleted, so that one bad read cannot destroy a player's progress; play then starts fresh. A file
    /// that cannot even be opened is not known to be bad: it stays as it is and this run writes nothing.
    /// </summary>
    private static Dictionary<string, string> ReadSystemMapOrStartFresh()
    {
        try
        {
            return SaveFile.Load<Dictionary<string, string>>(SYS_DATA_FILE_NAME, [], saveSetting!);
        }
        catch (SaveFileAccessException ex)
        {
            writesBlocked = true;
            Report(SaveProblem.CannotRead(saveSetting!.FullPath, ex));
            return [];
        }
        catch (Exception ex) when (ex is SaveFileCorruptException or InvalidOperationException)
        {
            var moved = SaveFile.MoveAside(saveSetting!);
            var where = moved is null
                ? "there was no file to move"
                : $"it was moved to \"{moved.FilePath ?? moved.BackupPath}\"" + (moved is { FilePath: not null, BackupPath: { } backup } ? $" with its backup \"{backup}\"" : string.Empty);
            Log.Error($"The save file \"{saveSetting!.FullPath}\" could not be read ({ex.Message}); {where}; play starts fresh.");
            return SaveFile.Load<Dictionary<string, string>>(SYS_DATA_FILE_NAME, [], saveSetting!);
        }
    }

    private static void FlushOncePerFrame()
    {
        if (writesBlocked || (retryCountdown > 0 && --retryCountdown > 0))
        {
            return;
        }

        var wroteSystem = false;
        var wroteSlot = false;
        try
        {
            if (needSave)
            {
                needSave = false;
                (wroteSystem, wroteSlot) = CommitChanges();
                Log.Warning("保存完毕");
            }

            if (needImSave)
            {
                needImSave = false;

                // A commit in the same frame has already written the committed maps.
                if (!wroteSystem)
                {
                    WriteSystemMap();
                }

                if (CurrentTempSlotId is not null && !wroteSlot)
                {
                    WriteSlot();
                }
            }

            if (Problem is { Kind: SaveProblemKind.CannotWrite })
            {
                Log.Info($"The save file \"{saveSetting?.FullPath}\" is written again.");
                Report(null);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The committed maps still hold everything; writing them again later loses nothing.
            needImSave = true;
            retryCountdown = WriteRetryFrames;
            if (Problem is not { Kind: SaveProblemKind.CannotWrite })
            {
                Report(SaveProblem.CannotWrite(saveSetting?.FullPath ?? SaveStoreSettings.DefaultFileName, ex));
            }
        }
    }

    private static (bool WroteSystem, bool WroteSlot) CommitChanges()
    {
        var wroteSystem = false;
        var wroteSlot = false;
        if (changedSystemDataDic.Count > 0)
        {
            foreach (var (key, value) in changedSystemDataDic)
            {
                systemDataDic![key] = value;
            }

            changedSystemDataDic.Clear();
            WriteSystemMap();
            wroteSystem = true;
        }

        if (CurrentTempSlotId is not null && changedTempDataDic.Count > 0)
        {
            foreach (var (groupId, changes) in changedTempDataDic)
            {
                var group = GroupOf(tempDataDic, groupId);
                foreach (var (key, value) in changes)
                {
                    group[key] = value;
                }
            }

            changedTempDataDic.Clear();
            WriteSlot();
            wroteSlot = true;
        }

        return (wroteSystem, wroteSlot);
    }

    private static void WriteSystemMap() => SaveFile.Save(SYS_DATA_FILE_NAME, systemDataDic!, saveSetting!);

    private static void WriteSlot() => SaveFile.Save(SlotKey(CurrentTempSlotId!.Value), tempDataDic, saveSetting!);

    private static string SlotKey(int slotId) => $"{TEMP_DATA_FILE_NAME}_{slotId}";

    private static Dictionary<string, string> GroupOf(Dictionary<int, Dictionary<string, string>> slot, int groupId)
    {
        if (!slot.TryGetValue(groupId, out var group))
        {
            group = [];
            slot[groupId] = group;
        }

        return group;
    }

    private static Dictionary<string, string> RequireSystemData() =>
        systemDataDic ?? throw new InvalidOperationException(NotLoadedMessage);

    private static void Reset()
    {
        Application.Quitting -= FlushAtExit;
        flushSubscription?.Dispose();
        flushSubscription = null;
        CurrentTempSlotId = null;
        IsNewPlayer = false;
        IsNewUpdatedPlayer = false;
        saveSetting = null;
        systemDataDic = null;
        changedSystemDataDic = [];
        tempDataDic = [];
        changedTempDataDic = [];
        existTempDataSlotSet = null;
        playedVersionList = [];
        initVector = null;
        needSave = false;
        needImSave = false;
        writesBlocked = false;
        retryCountdown = 0;
        Problem = null;
        ProblemChanged = null;
        TempDataTableChanged = null;
        TableReset = null;
    }
}

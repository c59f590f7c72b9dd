using Tessamoor.Engine.Core;
using Tessamoor.Game.Assets;
using Tessamoor.Game.Core;

namespace Tessamoor.Game.Mls;

/// <summary>
/// The localized texts: every row of the text tables keeps only the column of the current language. Published tables
/// add ids during start-up. Pictures of other languages are found by name in that language's folder.
/// </summary>
public sealed partial class MLSController : ScriptableAsset
{
    private static ReadyOnce onInitFinish = new();
    private static MLSController? instance;

    public ExcelFileData[] targetExcels = [];
    public List<AssetReference_MLSController> remoteAssets = [];

    /// <summary>Position i is the language of text column i and of sprite folder i.</summary>
    public List<SupportLanguageType> languageOrder = [];

    /// <summary>Address folders of the pictures, one per entry of <see cref="languageOrder"/>.</summary>
    public List<string> multiLanguageSpriteFolder = [];

    private Dictionary<string, string> _dic = new(StringComparer.Ordinal);

    static MLSController()
    {
        StaticState.Register(nameof(MLSController), Reset);
    }

    /// <summary>The typing speed the game starts with; the sound tool times the dialogue voices by it.</summary>
    public const float DefaultTextSpeed = 8f;

    /// <summary>Typewriter speed of dialogue text, characters per second.</summary>
    public static float DoTextSpeed { get; set; }

    /// <summary>Set once by <see cref="Initialize"/>; changing it later does not rebuild the table.</summary>
    public static SupportLanguageType CurrentLanguage { get; set; }

    public static MLSController? Instance => instance;

    /// <summary>Builds the table from the shipped text tables; a duplicate id or a missing column is a content error and throws.</summary>
    public void Initialize()
    {
        instance = this;
        CurrentLanguage = SupportLanguageType.简体中文;
        DoTextSpeed = DefaultTextSpeed;
        var currentIndex = languageOrder.IndexOf(CurrentLanguage);
        _dic = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var table in targetExcels)
        {
            AddRows(table, currentIndex);
        }
    }

    /// <summary>The text in the current language, or empty text for an unknown id.</summary>
    public string GetString(string id) => id is not null && _dic.TryGetValue(id, out var text) ? text : string.Empty;

    public override void OnLoadToMemory()
    {
    }

    public override void OnReleaseFromMemory()
    {
    }

    private void AddRows(ExcelFileData file, int currentIndex)
    {
        foreach (var sheet in file.sheets)
        {
            foreach (var row in sheet.sheetData)
            {
                _dic.Add(row.id, row.data[currentIndex]);
            }
        }
    }

    private static void Reset()
    {
        onInitFinish.Dispose();
        onInitFinish = new ReadyOnce();
        instance = null;
        DoTextSpeed = 0;
        CurrentLanguage = SupportLanguageType.UNKNOWN;
    }
}

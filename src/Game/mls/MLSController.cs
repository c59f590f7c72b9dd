using Tessamoor.Engine.Loop;
using Tessamoor.Engine.Core;
using Tessamoor.Game.Assets;
using Tessamoor.Game.Core;

namespace Tessamoor.Game.Mls;

/// <summary>
/// The localized texts: every row of the text tables keeps only the text of the current language. A sheet either
/// holds one column per entry of <see cref="languageOrder"/> or, with its <c>language</c> set, the texts of that one
/// language. Published tables add ids during start-up. Pictures of other languages are found by name in that
/// language's folder. The language can change while the game runs: the table is rebuilt and every label told.
/// </summary>
public sealed partial class MLSController : ScriptableAsset
{
    private static ReadyOnce onInitFinish = new();
    private static MLSController? instance { get => LoopServices.Current.Find<MLSController>(); set => LoopServices.Current.Set(value); }
    private static string currentCulture = string.Empty;

    public ExcelFileData[] targetExcels = [];
    public List<AssetReference_MLSController> remoteAssets = [];

    /// <summary>Position i is the language (a culture name) of text column i and of sprite folder i.</summary>
    public List<string> languageOrder = [];

    /// <summary>Address folders of the pictures, one per entry of <see cref="languageOrder"/>.</summary>
    public List<string> multiLanguageSpriteFolder = [];

    private Dictionary<string, string> _dic = new(StringComparer.Ordinal);

    static MLSController()
    {
        StaticState.Register(nameof(MLSController), Reset);
    }

    /// <summary>Raised with the new culture after <see cref="SetLanguage"/> has rebuilt the table.</summary>
    public static event Action<string>? LanguageChanged;

    /// <summary>The typing speed the game starts with; the sound tool times the dialogue voices by it.</summary>
    public const float DefaultTextSpeed = 8f;

    /// <summary>Typewriter speed of dialogue text, characters per second.</summary>
    public static float DoTextSpeed { get; set; }

    /// <summary>The current language as a culture name ("zh-CN", "en"); setting it alone does not rebuild the table.</summary>
    public static string CurrentCulture
    {
        get => currentCulture;
        set => currentCulture = LanguageNames.Normalize(value);
    }

    /// <summary>The current language by its enumeration name: Simplified Chinese, or unknown for any other.</summary>
    public static SupportLanguageType CurrentLanguage
    {
        get => LanguageNames.ToSupportLanguage(currentCulture);
        set => currentCulture = LanguageNames.FromSupportLanguage(value);
    }

    public static MLSController? Instance => instance;

    /// <summary>The languages the tables speak, as culture names, in their order.</summary>
    public IReadOnlyList<string> Languages => [.. languageOrder.Select(LanguageNames.Normalize)];

    /// <summary>Builds the table from the shipped text tables; a duplicate id or a missing column is a content error and throws.</summary>
    public void Initialize()
    {
        instance = this;
        CurrentCulture = LanguageChoice.Choose(Languages, GameSettings.Current.Mls);
        DoTextSpeed = DefaultTextSpeed * LanguageNames.TypingSpeedFactor(currentCulture);
        Build();
    }

    /// <summary>
    /// Shows the game in <paramref name="culture"/> from now on: rebuilds the table from the shipped and the merged
    /// published tables and tells every label. False (and nothing changes) for a language no table speaks.
    /// </summary>
    public bool SetLanguage(string culture)
    {
        var chosen = LanguageNames.Match(culture, Languages);
        if (chosen is null)
        {
            return false;
        }

        if (!string.Equals(chosen, currentCulture, StringComparison.Ordinal) || instance != this)
        {
            instance = this;
            CurrentCulture = chosen;
            DoTextSpeed = DefaultTextSpeed * LanguageNames.TypingSpeedFactor(chosen);
            Build();
            LanguageChanged?.Invoke(chosen);
        }

        return true;
    }

    /// <summary>The text in the current language, or empty text for an unknown id.</summary>
    public string GetString(string id) => id is not null && _dic.TryGetValue(id, out var text) ? text : string.Empty;

    /// <summary>Whether <paramref name="culture"/> has a text for every id of every shipped table; the missing ids otherwise.</summary>
    public IReadOnlyList<string> MissingIds(string culture)
    {
        var index = languageOrder.Select(LanguageNames.Normalize).ToList().IndexOf(LanguageNames.Normalize(culture));
        var ids = new HashSet<string>(StringComparer.Ordinal);
        var present = new HashSet<string>(StringComparer.Ordinal);
        foreach (var sheet in targetExcels.SelectMany(f => f.sheets))
        {
            var language = LanguageNames.Normalize(sheet.language);
            foreach (var row in sheet.sheetData)
            {
                ids.Add(row.id);
                var text = language.Length > 0
                    ? (string.Equals(language, LanguageNames.Normalize(culture), StringComparison.OrdinalIgnoreCase) && row.data.Count > 0 ? row.data[0] : null)
                    : (index >= 0 && index < row.data.Count ? row.data[index] : null);
                if (!string.IsNullOrWhiteSpace(text))
                {
                    present.Add(row.id);
                }
            }
        }

        return [.. ids.Where(id => !present.Contains(id)).Order(StringComparer.Ordinal)];
    }

    public override void OnLoadToMemory()
    {
    }

    public override void OnReleaseFromMemory()
    {
    }

    private void Build()
    {
        var currentIndex = Languages.ToList().IndexOf(currentCulture);
        _dic = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var table in targetExcels)
        {
            AddRows(table, currentIndex);
        }

        foreach (var remote in _mergedRemotes)
        {
            Merge(remote, currentIndex);
        }
    }

    private void AddRows(ExcelFileData file, int currentIndex)
    {
        foreach (var sheet in file.sheets)
        {
            var language = LanguageNames.Normalize(sheet.language);
            if (language.Length > 0)
            {
                // A sheet of one language: only the current language's sheet fills the table.
                if (string.Equals(language, currentCulture, StringComparison.OrdinalIgnoreCase))
                {
                    foreach (var row in sheet.sheetData)
                    {
                        _dic.Add(row.id, row.data[0]);
                    }
                }

                continue;
            }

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
        currentCulture = string.Empty;
        LanguageChanged = null;
    }
}

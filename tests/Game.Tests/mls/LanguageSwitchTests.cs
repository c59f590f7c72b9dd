/*
 * Tests how the language of a run is chosen and what a switch during the run changes. The choice
 * is a plain function of the offered languages and the settings, so it is tested as a table of
 * cases. The switching test runs a live label against a two-sheet controller and follows it from
 * Chinese to English, through a refused language, and back.
 */
using Tessamoor.Engine.Core;
using Tessamoor.Engine.UI;
using Tessamoor.Game.Core;
using Tessamoor.Game.Mls;

namespace Tessamoor.Game.Tests.Mls;

public sealed class LanguageSwitchTests : IDisposable
{
    private static readonly string[] Both = [LanguageNames.SimplifiedChinese, LanguageNames.English];
    private readonly GameHost _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// C and POSIX name no language and give Chinese, while a real but unoffered one such as fr_FR
    /// gives English. An unknown request such as "xx" is passed over in favour of the locale;
    /// "EN-us" shows that case and region do not matter.
    /// </summary>
    public static TheoryData<string?, string?, string> Choices => new()
    {
        // asked on the command line, system locale -> language of the run
        { null, null, "zh-CN" },
        { null, "C.UTF-8", "zh-CN" },
        { null, "POSIX", "zh-CN" },
        { null, "en_GB.UTF-8", "en" },
        { null, "en_US", "en" },
        { null, "zh_CN.UTF-8", "zh-CN" },
        { null, "zh_TW.UTF-8", "zh-CN" },
        { null, "fr_FR.UTF-8", "en" },
        { "en", "zh_CN.UTF-8", "en" },
        { "zh-CN", "en_US.UTF-8", "zh-CN" },
        { "EN-us", null, "en" },
        { "简体中文", "en_US.UTF-8", "zh-CN" },
        { "xx", "en_US.UTF-8", "en" },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void The_run_starts_in_the_language_asked_for_else_the_systems_else_simplified_chinese(string? asked, string? locale, string expected)
    {
        Assert.Equal(expected, LanguageChoice.Choose(Both, new MlsSettings { Language = asked, SystemLocale = locale }));
    }

    /// <summary>
    /// One file with a sheet per language. "bell" is left out of the English sheet on purpose, to
    /// exercise a missing id.
    /// </summary>
    private static MLSController TwoSheetController() => new()
    {
        targetExcels =
        [
            new Game.Assets.ExcelFileData
            {
                sheets =
                [
                    new Game.Assets.ExcelSheetData { language = "zh-CN", sheetData = [new() { id = "door", data = ["门"] }, new() { id = "bell", data = ["钟"] }] },
                    new Game.Assets.ExcelSheetData { language = "en", sheetData = [new() { id = "door", data = ["Door"] }] },
                ],
            },
        ],
        languageOrder = [.. Both],
    };

    [Fact]
    public void Switching_the_language_rebuilds_the_table_and_every_live_label_shows_the_new_text_at_once()
    {
        // Created ahead of the label's root, so a refresh that stopped at the first root would
        // miss the label.
        _ = new SceneObject("another root");
        var controller = TwoSheetController();
        controller.Initialize();
        var owner = new SceneObject("label", new RectTransform());
        var label = owner.AddComponent<Label>();
        owner.AddComponent<TextMlsProvider>().id = new MLSID("door");
        _game.StepFrames(2);
        Assert.Equal("门", label.Text);
        string? told = null;
        MLSController.LanguageChanged += c => told = c;

        // The regional name resolves to the offered "en". No frame is stepped before the label is
        // checked, so the update has to happen inside this call.
        Assert.True(controller.SetLanguage("en-US"));

        Assert.Equal("en", MLSController.CurrentCulture);
        // English reads as UNKNOWN here, so code that must recognise it has to look at
        // CurrentCulture.
        Assert.Equal(SupportLanguageType.UNKNOWN, MLSController.CurrentLanguage);
        Assert.Equal("en", told);
        Assert.Equal("Door", label.Text);
        Assert.Equal(3 * MLSController.DefaultTextSpeed, MLSController.DoTextSpeed);
        // The Chinese text is not used as a fallback: an id absent from the new table shows as its
        // id.
        Assert.Equal("ID-bell", new MLSID("bell").ToLocalizeString());

        // An unoffered language is refused with false and the label keeps its English text, unlike
        // the start-up choice, which falls back to English.
        Assert.False(controller.SetLanguage("fr"));
        Assert.Equal("Door", label.Text);

        Assert.True(controller.SetLanguage("zh-CN"));
        Assert.Equal("门", label.Text);
        Assert.Equal(SupportLanguageType.简体中文, MLSController.CurrentLanguage);
    }

    [Fact]
    public void An_id_a_language_lacks_is_reported_for_that_language_only()
    {
        var controller = TwoSheetController();

        Assert.Equal(["bell"], controller.MissingIds("en"));
        Assert.Empty(controller.MissingIds("zh-CN"));
    }
}

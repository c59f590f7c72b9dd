/*
 * Tests text lookup by id and how the controller builds its table from in-code files. The
 * controller's GetString returns what the table holds, while MLSID and GameManager.GetMls put a
 * visible "ID-" marker in place of missing text.
 */
using Tessamoor.Engine.Core;
using Tessamoor.Game.Core;
using Tessamoor.Game.Mls;

namespace Tessamoor.Game.Tests.Mls;

public sealed class TextLookupTests : IDisposable
{
    private readonly GameHost _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Columns are the id, the controller's answer and the text shown. "blank" is in the table and
    /// comes back unchanged from the controller, yet whitespace counts as missing for display.
    /// </summary>
    public static TheoryData<string, string, string> Lookups => new()
    {
        { "greeting", "你好", "你好" },
        { "missing", string.Empty, "ID-missing" },
        { "blank", "  \t", "ID-blank" },
        { string.Empty, string.Empty, "ID-" },
    };

    [Theory]
    [MemberData(nameof(Lookups))]
    public void The_controller_gives_the_text_or_nothing_and_the_game_wide_lookup_shows_missing_ones_by_id(string id, string controllerText, string shown)
    {
        var controller = MlsTables.Started(("greeting", "你好"), ("blank", "  \t"));

        Assert.Equal(controllerText, controller.GetString(id));
        Assert.Equal(shown, new MLSID(id).ToLocalizeString());
        Assert.Equal(shown, new SceneObject("manager").AddComponent<GameManager>().GetMls(id));
    }

    [Fact]
    public void The_table_keeps_the_column_of_the_current_language_and_start_up_sets_the_language_and_typing_speed()
    {
        // The sheet names no language, so its columns follow languageOrder: Chinese is second, and
        // "door" must give "门" from the second column.
        var controller = new MLSController
        {
            targetExcels = [MlsTables.File(("door", ["door", "门"]))],
            languageOrder = [LanguageNames.English, LanguageNames.SimplifiedChinese],
        };

        controller.Initialize();

        Assert.Same(controller, MLSController.Instance);
        Assert.Equal(SupportLanguageType.简体中文, MLSController.CurrentLanguage);
        Assert.Equal(8f, MLSController.DoTextSpeed);
        Assert.Equal("门", controller.GetString("door"));
    }

    [Fact]
    public void Changing_the_language_later_does_not_rebuild_the_table()
    {
        var controller = MlsTables.Started(("door", "门"));

        // Setting the static culture alone leaves the table as built; SetLanguage is the call that
        // rebuilds it.
        MLSController.CurrentCulture = LanguageNames.English;

        Assert.Equal("门", controller.GetString("door"));
    }

    [Fact]
    public void An_id_twice_in_the_shipped_tables_is_a_content_error()
    {
        var controller = new MLSController
        {
            targetExcels = [MlsTables.File(("door", ["门"])), MlsTables.File(("door", ["窗"]))],
            languageOrder = [LanguageNames.SimplifiedChinese],
        };

        // The same id in two files makes Initialize throw; neither text silently wins.
        Assert.Throws<ArgumentException>(controller.Initialize);
    }
}

/*
 * Loads the shipped localization controller from the real content folder and checks known texts in
 * both languages, so broken tables or a broken asset fail here.
 */
using Tessamoor.Engine.Content;
using Tessamoor.Engine.Text;
using Tessamoor.Game.Core;
using Tessamoor.Game.Mls;

namespace Tessamoor.Game.Tests.Mls;

public sealed class ShippedMlsContentTests : IDisposable
{
    /// <summary>
    /// Searched for from the test output folder; with no content folder the class fails at once
    /// with a clear message.
    /// </summary>
    private static readonly string ContentFolder = ContentRoot.Find(AppContext.BaseDirectory) ?? throw new InvalidOperationException("No content folder above the test output.");
    private readonly GameHost _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void The_shipped_controller_reads_the_games_texts_in_simplified_chinese()
    {
        var loader = GameAssets.Initialize(new ContentSettings { ContentRoot = ContentFolder });
        var handle = loader.LoadAssetAsync<MLSController>("Assets/Mls/MLSController.asset.json");
        _game.Host.Loop.StepUntil(() => handle.IsDone, "the localization controller");
        Assert.True(handle.Status == OperationStatus.Succeeded, handle.OperationException?.ToString());

        // The loaded asset has no usable table until this call. Texts are then read both from the
        // controller and through MLSID, which goes by the static instance.
        handle.Result!.Initialize();

        Assert.Equal("塔莎沼", handle.Result.GetString("game.title"));
        Assert.Equal("点击屏幕开始", new MLSID("ui.start.tap").ToLocalizeString());

        Assert.True(handle.Result.SetLanguage(LanguageNames.English));
        Assert.Equal("Tap to begin", new MLSID("ui.start.tap").ToLocalizeString());
        // Covers the languages the controller itself lists, so one added later is checked too.
        Assert.All(handle.Result.Languages, language => Assert.Empty(handle.Result.MissingIds(language)));
    }

}

/*
 * Compares the tool's catalogue with the game's SoundManager asset, matching entries by file name,
 * so that a sound is not shipped under an id the tool does not know.
 */
using System.Text.Json;
using Tessamoor.Engine.Text;

namespace Tessamoor.SoundSynth.Tests.Music;

public sealed class CatalogueIdTests
{
    [Fact]
    public void Every_file_the_tool_makes_is_in_the_sound_catalogue_under_the_id_the_tool_gives_it()
    {
        var path = Path.Combine(ContentRoot.Find(AppContext.BaseDirectory)!, "Assets", "Sound", "SoundManager.asset.json");
        using var asset = JsonDocument.Parse(File.ReadAllBytes(path));
        // ToDictionary throws on a repeated key, so two sound entries with the same file name also
        // fail the test.
        var ids = asset.RootElement.GetProperty("fields").GetProperty("soundList").EnumerateArray()
            .ToDictionary(e => Path.GetFileName(e.GetProperty("sound").GetProperty("asset").GetString()!), e => e.GetProperty("id").GetInt64());

        Assert.All(Catalogue.All, entry => Assert.True(ids.TryGetValue(entry.File, out var id) && id == entry.Id, $"{entry.File}: the tool says {entry.Id}, the catalogue {(ids.TryGetValue(entry.File, out var found) ? found : "nothing")}"));
    }
}

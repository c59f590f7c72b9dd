/*
 * Checks that each dialogue line of the shipped levels has a voice clip as long as the line takes
 * to type. Levels and clips come through the asset loader with SoundClipConverter, while the texts
 * are read straight from the zh-CN table. The expected length is worked out from the visible
 * characters and the default typing speed, so a change to either makes the old voices fail.
 */
using System.Text.Json;
using Tessamoor.Engine.Audio;
using Tessamoor.Engine.Content;
using Tessamoor.Engine.Text;
using Tessamoor.Game.Core;
using Tessamoor.Game.Level;
using Tessamoor.Game.Mls;
using Tessamoor.Game.Sound;
using Tessamoor.Game.Tests.Level.Data;

namespace Tessamoor.Game.Tests.Level.Dialogue;

/// <summary>The shipped levels' dialogue voices, loaded as the game loads them.</summary>
public sealed class ShippedVoicesTests : IDisposable
{
    /// <summary>
    /// Ends the messages about missing or unfitting voices, so that whoever changed a text learns
    /// how to make the clips again.
    /// </summary>
    private const string Remedy = "run `dotnet run --project tools/SoundSynth -c Release -- --voices`, then the level importer";

    private static readonly Dictionary<string, string> Texts = JsonSerializer.Deserialize<Dictionary<string, string>>(
        File.ReadAllBytes(Path.Combine(ShippedLevels.ContentFolder, "Assets", "Mls", "Texts", "zh-CN.table.json")))!;

    private readonly GameHost _host = new();
    private readonly AssetLoader _loader;

    public ShippedVoicesTests()
    {
        _loader = GameAssets.Initialize(new ContentSettings { ContentRoot = ShippedLevels.ContentFolder, Converters = [new SoundClipConverter()] });
    }

    public static TheoryData<string> Levels => [.. ShippedLevels.Ids];

    public void Dispose() => _host.Dispose();

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_dialogue_line_has_a_voice_that_lasts_as_long_as_its_typing(string id)
    {
        var level = Load<LevelInfo>($"Assets/Data/Levels/{id}.asset.json");

        foreach (var (lines, clips) in new[] { (level.Stage1Dialogue, level.Stage1Clips), (level.Stage2Dialogue, level.Stage2Clips) })
        {
            // Comes before the loop because lines and clips are paired by index; with fewer clips
            // than lines the loop would run past the end.
            Assert.True(lines.Length == clips.Length, $"{id}: {lines.Length} lines but {clips.Length} voices; {Remedy}.");
            for (var i = 0; i < lines.Length; i++)
            {
                var textId = lines[i].DialogueContent.ToString();
                Assert.False(string.IsNullOrWhiteSpace(clips[i].key), $"{id}: the line {textId} has no voice; {Remedy}.");
                var clip = Load<AudioClip>(clips[i].key);
                // Tags take no typing time, so only visible characters count. The cast keeps the
                // fraction: at a speed of 8, 20 characters would give 2.5 seconds.
                var typing = RichTextTyping.CountVisible(Texts[textId]) / (double)MLSController.DefaultTextSpeed;
                Assert.Equal(1, clip.Channels);
                // A clip holds a whole number of samples and can seldom match the typing time
                // exactly, so a difference of one sample is allowed.
                Assert.True(Math.Abs(clip.Length - typing) <= 1.0 / clip.Frequency, $"{id}: the voice of {textId} lasts {clip.Length:0.000} s but its typing {typing:0.000} s; {Remedy}.");
            }
        }
    }

    private T Load<T>(string key)
        where T : class
    {
        // The load is finished by stepping the host; a failed one ends the test with its key and
        // message before Result is used.
        var handle = _loader.LoadAssetAsync<T>(key);
        _host.StepUntil(() => handle.IsDone);
        Assert.True(handle.Status == OperationStatus.Succeeded, $"{key}: {handle.OperationException?.Message}; {Remedy}.");
        return handle.Result!;
    }
}

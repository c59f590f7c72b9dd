/*
 * Compares the voice file of each dialogue line in the real content with a fresh render, so a
 * changed text or renderer shows up as a missing or outdated file.
 */
using Tessamoor.Engine.Audio;
using Tessamoor.Engine.Text;
using Tessamoor.Game.Level;
using Tessamoor.SoundSynth.Speech;

namespace Tessamoor.SoundSynth.Tests.Speech;

public sealed class ShippedVoicesUpToDateTests
{
    [Fact]
    public void Every_shipped_voice_is_what_the_tool_makes_from_the_levels_as_they_are()
    {
        var content = ContentRoot.Find(AppContext.BaseDirectory)!;
        var lines = DialogueSource.Read(content, _ => { });
        // Without this, an empty read would let the loop below pass with nothing checked.
        Assert.NotEmpty(lines);

        // Lines with a recorded voice are not rendered by the tool, so there is nothing to
        // compare.
        foreach (var line in lines.Where(l => l.RecordedVoice is null))
        {
            var path = Path.Combine(content, DialogueVoices.Key(line.LevelId, line.TextId));
            Assert.True(File.Exists(path), $"{line.LevelId} {line.TextId} has no voice; run `dotnet run --project tools/SoundSynth -c Release -- --voices`.");
            var difference = ShippedSound.Difference(ShippedSound.Decode(path), VoiceFiles.Render(line, out _));
            Assert.True(difference is null, $"{line.LevelId} {line.TextId}: the voice is out of date ({difference}); run the sound tool with --voices.");
        }
    }
}

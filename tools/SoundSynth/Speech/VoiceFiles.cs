/*
 * Turns dialogue lines into encoded voice files under the content root and reports the totals.
 * Write skips lines with a recorded voice, has Render synthesise the others, encodes the samples
 * and stores them under a path built from level and text id. The full paths it collects on the way
 * are the only record of what belongs there, so RemoveStale must run after the last line. It then
 * deletes the sound files outside that set.
 */
using Tessamoor.Engine.Audio;
using Tessamoor.Engine.Text;
using Tessamoor.Game.Level;
using Tessamoor.Game.Mls;

namespace Tessamoor.SoundSynth.Speech;

/// <summary>
/// Writes a made voice for every dialogue line that names none of its own, and removes the voices of lines that
/// are gone, so the voice folder always matches the levels. Unchanged files are left untouched.
/// </summary>
public static class VoiceFiles
{
    public sealed record Summary(int Lines, int Written, int Removed, long Bytes, double Seconds);

    /// <summary>The made voice of one line: the speaker's timbre, as long as the line takes to type.</summary>
    public static short[] Render(DialogueLine line, out bool knownSpeaker)
    {
        ArgumentNullException.ThrowIfNull(line);
        var voice = SpeakerVoice.For(line.Speaker, out knownSpeaker);
        var plan = LinePlan.Of(line.Text, RichTextTyping.CountVisible(line.Text), MLSController.DefaultTextSpeed);
        return Babble.ToPcm(Babble.Render(voice, line.TextId, plan));
    }

    /// <summary>
    /// Pass the lines of all levels at once: a voice whose line is missing from the list is deleted
    /// as stale, and an empty list clears them all.
    /// </summary>
    public static Summary Write(string contentRoot, IReadOnlyList<DialogueLine> lines, Action<string> warn)
    {
        ArgumentNullException.ThrowIfNull(contentRoot);
        ArgumentNullException.ThrowIfNull(lines);
        ArgumentNullException.ThrowIfNull(warn);
        var root = Path.Combine(contentRoot, DialogueVoices.Root);
        var kept = new HashSet<string>(StringComparer.Ordinal);
        var unvoiced = new SortedSet<string>(StringComparer.Ordinal);
        int written = 0, count = 0;
        long bytes = 0;
        var seconds = 0d;
        foreach (var line in lines.Where(l => l.RecordedVoice is null))
        {
            string key;
            try
            {
                key = DialogueVoices.Key(line.LevelId, line.TextId);
            }
            catch (ArgumentException ex)
            {
                // Stops the whole run before stale files are removed; voices already written stay
                // on disk.
                throw new VoiceSourceException($"{line.LevelId}/level.json: {ex.Message}");
            }

            var samples = Render(line, out var known);
            if (!known)
            {
                unvoiced.Add(line.Speaker);
            }

            // Made absolute because RemoveStale looks files up by exact, case-sensitive full path.
            var path = Path.GetFullPath(Path.Combine(contentRoot, key));
            kept.Add(path);
            var data = OggEncoder.Encode(samples, channels: 1, Babble.SampleRate);
            if (!File.Exists(path) || !File.ReadAllBytes(path).AsSpan().SequenceEqual(data))
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                File.WriteAllBytes(path, data);
                written++;
            }

            count++;
            bytes += data.Length;
            seconds += samples.Length / (double)Babble.SampleRate;
        }

        foreach (var speaker in unvoiced)
        {
            warn($"The speaker \"{speaker}\" has no voice in {nameof(SpeakerVoice)}.{nameof(SpeakerVoice.Cast)}; a plain one made from the name is used.");
        }

        var removed = RemoveStale(root, kept);
        return new Summary(count, written, removed, bytes, seconds);
    }

    private static int RemoveStale(string root, HashSet<string> kept)
    {
        if (!Directory.Exists(root))
        {
            return 0;
        }

        var removed = 0;
        foreach (var file in Directory.GetFiles(root, "*.*", SearchOption.AllDirectories).Where(f => f.EndsWith(".ogg", StringComparison.Ordinal) || f.EndsWith(".wav", StringComparison.Ordinal)))
        {
            if (!kept.Contains(Path.GetFullPath(file)))
            {
                File.Delete(file);
                removed++;
            }
        }

        // Runs after the file deletions that may have emptied these folders. Only direct children
        // of the root are checked, and one still holding anything stays.
        foreach (var folder in Directory.GetDirectories(root))
        {
            if (Directory.GetFileSystemEntries(folder).Length == 0)
            {
                Directory.Delete(folder);
            }
        }

        return removed;
    }
}

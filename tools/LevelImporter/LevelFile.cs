/*
 * Holds the shape of level.json and reads it. LevelFileReader parses the bytes into a LevelFile,
 * then checks the format and compares the id with the folder name, reporting bad content as a
 * LevelImportException. A member left out keeps the default given here, so a missing element id or
 * picture name passes this stage and is refused by LevelImport when it looks the name up.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tessamoor.LevelImporter;

/// <summary>The authored level.json, as far as the importer reads it.</summary>
public sealed record LevelFile
{
    public int Format { get; init; }

    public string Id { get; init; } = string.Empty;

    public string Title { get; init; } = string.Empty;

    public string Scene { get; init; } = string.Empty;

    /// <summary>
    /// A file name in the level's own folder, turned into a content key by LevelKeys.Source; the
    /// entries of Avatars are written as keys unchanged.
    /// </summary>
    public string Thumbnail { get; init; } = string.Empty;

    public string TransitionText { get; init; } = string.Empty;

    public List<string> Avatars { get; init; } = [];

    public StageFile Stage1 { get; init; } = new();

    public StageFile Stage2 { get; init; } = new();

    public List<PointFile> Points { get; init; } = [];

    public List<FeatureFile> Features { get; init; } = [];

    public List<CollectibleFile> Collectibles { get; init; } = [];

    public List<ActionFile> Actions { get; init; } = [];

    public List<TipRequirementFile> TipRequirements { get; init; } = [];

    /// <summary>
    /// Nullable so that a missing block reaches FinishAnimation.Check, which refuses it with a
    /// message showing the form it needs.
    /// </summary>
    public FinishFile? Finish { get; init; }

    /// <summary>The tutorial level's guided steps (see <see cref="TutorialStepsAsset"/>).</summary>
    public JsonElement? Tutorial { get; init; }
}

public sealed record StageFile
{
    public List<DialogueLineFile> Dialogue { get; init; } = [];

    public List<string> Questions { get; init; } = [];
}

public sealed record DialogueLineFile
{
    public int Avatar { get; init; }

    public string Text { get; init; } = string.Empty;

    /// <summary>
    /// Overrides the made voice; blank or white space counts as left out.
    /// </summary>
    public string? Voice { get; init; }
}

public sealed record PointFile
{
    public string Element { get; init; } = string.Empty;

    public int Stage { get; init; }

    public int Question { get; init; }

    public int Step { get; init; }

    public bool InOrder { get; init; }
}

public sealed record FeatureFile
{
    /// <summary>
    /// Must equal the feature's position in the list, counted from 0.
    /// </summary>
    public int Index { get; init; }

    public string Name { get; init; } = string.Empty;

    /// <summary>
    /// An element of the main scene, not of this feature's own picture.
    /// </summary>
    public string Trigger { get; init; } = string.Empty;

    public string Svg { get; init; } = string.Empty;

    /// <summary>
    /// The id of an element in Svg; its drawn box sets the size and offset of the close-up's
    /// collider.
    /// </summary>
    public string Background { get; init; } = string.Empty;

    public List<PointFile> Points { get; init; } = [];

    /// <summary>
    /// Their Where and Feature are overwritten from the feature that lists them, so neither needs
    /// writing here.
    /// </summary>
    public List<CollectibleFile> Collectibles { get; init; } = [];
}

public sealed record CollectibleFile
{
    public int Index { get; init; }

    public string Element { get; init; } = string.Empty;

    public string Id { get; init; } = string.Empty;

    public string Name { get; init; } = string.Empty;

    public string Description { get; init; } = string.Empty;

    public string LocationTip { get; init; } = string.Empty;

    public string Icon { get; init; } = string.Empty;

    public string Where { get; init; } = "scene";

    /// <summary>
    /// Needed when Where is "feature" and ignored when it is "scene".
    /// </summary>
    public int? Feature { get; init; }
}

public sealed record ActionFile
{
    public string Element { get; init; } = string.Empty;

    public int Stage { get; init; }

    public string Effect { get; init; } = string.Empty;
}

public sealed record TipRequirementFile
{
    public string Element { get; init; } = string.Empty;

    public int Stage { get; init; }

    public int Question { get; init; }

    public List<RequiresFile> Requires { get; init; } = [];
}

public sealed record RequiresFile
{
    public string Element { get; init; } = string.Empty;

    /// <summary>
    /// -1 is the main scene. The import compares this with where the element really sits, so a
    /// requirement inside a close-up must state its feature's index.
    /// </summary>
    public int Feature { get; init; } = -1;
}

public sealed record FinishFile
{
    /// <summary>
    /// A marker in the main scene. It is also the focus when neither Focus nor Reveal names an
    /// element.
    /// </summary>
    public string End { get; init; } = string.Empty;

    /// <summary>The element the view glides to; the first revealed element, or the end marker, when left out.</summary>
    public string? Focus { get; init; }

    /// <summary>Elements drawn only once the level is finished; they grow into place one after another.</summary>
    public List<string> Reveal { get; init; } = [];

    public double Seconds { get; init; } = FinishAnimation.DefaultSeconds;

    /// <summary>The sound catalogue's id of the sparkle's sound; 0 for none.</summary>
    public long Sound { get; init; } = FinishAnimation.DefaultSound;
}

/// <summary>Strict reading: a misspelt member is an error, not a silently missing value.</summary>
public static class LevelFileReader
{
    public const int SupportedFormat = 1;

    /// <summary>
    /// Names match in camelCase with exact case, and a null for a member not declared nullable is
    /// an error. Both arrive as a JsonException, which Read rewraps with the folder's name.
    /// </summary>
    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        ReadCommentHandling = JsonCommentHandling.Skip,
        RespectNullableAnnotations = true,
    };

    public static LevelFile Read(string path, string folderName) => Read(File.ReadAllBytes(path), folderName);

    /// <exception cref="LevelImportException">The text is not a level of the supported format for this folder.</exception>
    public static LevelFile Read(ReadOnlySpan<byte> json, string folderName)
    {
        LevelFile? level;
        try
        {
            level = JsonSerializer.Deserialize<LevelFile>(json, Options);
        }
        catch (JsonException ex)
        {
            throw new LevelImportException($"{folderName}/level.json: {ex.Message}");
        }

        if (level is null)
        {
            throw new LevelImportException($"{folderName}/level.json: the file holds null, not a level.");
        }

        // A missing format reads as 0 and fails here. Parsing comes first, so a file of another
        // format that has members unknown to these records is reported for the member instead.
        if (level.Format != SupportedFormat)
        {
            throw new LevelImportException($"{folderName}/level.json: format {level.Format} is not supported (expected {SupportedFormat}).");
        }

        // LevelImport builds its keys from the folder name but object paths from the id, so the
        // two must be identical, case included.
        if (level.Id != folderName)
        {
            throw new LevelImportException($"{folderName}/level.json: the id \"{level.Id}\" differs from its folder name \"{folderName}\".");
        }

        return level;
    }
}

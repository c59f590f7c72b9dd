using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tessamoor.App.Autoplay;

/// <summary>The bot's verdict: one record per level it played or meant to play, in play order.</summary>
public sealed record AutoplayReport(IReadOnlyList<LevelRecord> Levels)
{
    private static readonly JsonSerializerOptions JsonOptions = new()
    {
        WriteIndented = true,
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public int Passed => Levels.Count(l => l.Passed);

    public int Failed => Levels.Count - Passed;

    /// <summary>Fails when nothing was played: a run that reached no level has not shown any level playable.</summary>
    public bool AllPassed => Levels.Count > 0 && Failed == 0;

    public string Summary() => $"{Passed} passed, {Failed} failed";

    public void Print(TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(output);
        foreach (var level in Levels)
        {
            output.WriteLine(level.Line());
        }

        output.WriteLine(Summary());
    }

    public string ToJson() => JsonSerializer.Serialize(new { levels = Levels, passed = Passed, failed = Failed }, JsonOptions) + "\n";

    public static AutoplayReport FromJson(string json)
    {
        using var document = JsonDocument.Parse(json);
        var levels = document.RootElement.GetProperty("levels").Deserialize<List<LevelRecord>>(JsonOptions) ?? [];
        return new AutoplayReport(levels);
    }
}

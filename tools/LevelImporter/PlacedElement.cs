using System.Text.Json.Nodes;

namespace Tessamoor.LevelImporter;

/// <summary>A named element of a level: what it is for (its level component) and, once measured, where it is.</summary>
public sealed class PlacedElement(string id, JsonObject? role)
{
    public string Id { get; } = id;

    /// <summary>The level component that says what the element is; null for a bare marker.</summary>
    public JsonObject? Role { get; } = role;

    /// <summary>Tip requirement setting, when the element is a tip's target.</summary>
    public JsonObject? TipRequirements { get; set; }

    /// <summary>Key of the node asset of an action point; null for every other element.</summary>
    public string? ActionNodeKey { get; set; }

    /// <summary>Path of the element's object inside its template, for references.</summary>
    public string Path { get; set; } = string.Empty;

    /// <summary>Which template holds it: -1 for the main one, otherwise the feature index.</summary>
    public int Feature { get; set; } = -1;

    /// <summary>Drawn only when the level is finished: a picture without a hit box, grown in by the finish animation.</summary>
    public bool IsReveal { get; init; }

    /// <summary>Markers need a place only; everything else gets a picture.</summary>
    public bool HasPicture => Role is not null || IsReveal;
}

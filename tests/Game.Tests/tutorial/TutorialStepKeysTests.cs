/*
 * Compares the step keys named in code with the tutorial data that ships, so renaming a step on
 * one side alone fails here. Two tests read the shipped JSON through ShippedSteps; the third
 * builds a small tutorial world to see how the manager reads its collectible.
 */
using System.Text.Json.Nodes;
using Tessamoor.Game.Tutorial;
using static Tessamoor.Game.Tests.Tutorial.TutorialWorld;

namespace Tessamoor.Game.Tests.Tutorial;

/// <summary>The step keys game code names are steps of the shipped tutorial, and its collectible comes from its data.</summary>
public sealed class TutorialStepKeysTests
{
    [Fact]
    public void Every_step_key_the_game_names_is_a_step_of_the_shipped_tutorial()
    {
        var steps = ShippedSteps().Select(step => (string?)step["ID"]).ToHashSet(StringComparer.Ordinal);

        var missing = TutorialStepKeys.All.Where(key => !steps.Contains(key)).ToList();

        // The missing keys are gathered first so that one failure names them together.
        Assert.True(missing.Count == 0, "Not in the shipped tutorial: " + string.Join(", ", missing));
        // The set lookup above would accept a key listed twice; this count does not.
        Assert.Equal(TutorialStepKeys.All.Count, TutorialStepKeys.All.Distinct(StringComparer.Ordinal).Count());
    }

    [Fact]
    public void The_shipped_tutorial_collectible_is_a_collectible_of_the_tutorial_level()
    {
        // Single also fails when the step is missing or its ID occurs twice.
        var cell = ShippedSteps().Single(step => (string?)step["ID"] == TutorialStepKeys.CollectionCell);
        var level = JsonNode.Parse(File.ReadAllText(FixtureContent.RepositoryFolder("content", "Assets", "Levels", "lv01") + "/level.json"))!;
        var collectibles = level["collectibles"]!.AsArray().Select(c => (string?)c!["id"]).ToList();

        Assert.Contains((string?)cell["posGoName"], collectibles);
    }

    /// <summary>
    /// An empty anchor must come out as null, not as an empty collectible id.
    /// </summary>
    [Theory]
    [InlineData("C00031", "C00031")]
    [InlineData("", null)]
    public void The_manager_reads_its_collectible_from_the_collection_step(string anchor, string? collectible)
    {
        var step = Step(TutorialStepKeys.CollectionCell);
        step.posGoName = anchor;
        using var world = new TutorialWorld(null, Step("A"), step);

        Assert.Equal(collectible, world.Manager.Collectible);
    }

    private static IEnumerable<JsonNode> ShippedSteps() =>
        JsonNode.Parse(File.ReadAllText(FixtureContent.RepositoryFolder("content", "Assets", "Prefab", "Tutorial") + "/TutorialSteps.asset.json"))!
            ["fields"]!["steps"]!.AsArray().Select(step => step!);
}

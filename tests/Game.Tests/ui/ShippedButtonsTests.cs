/*
 * Walks the node tree of every template file under the prefab folder and collects the path of each
 * button that lacks the press effect or has it switched off. The local Walk function adds to the
 * counter and list of the test around it, so the asserts run after all files are read.
 */
using System.Text.Json.Nodes;

namespace Tessamoor.Game.Tests.UI;

/// <summary>The shipped templates' buttons all answer a press the same way: they grow, spring back and click.</summary>
public sealed class ShippedButtonsTests
{
    [Fact]
    public void Every_button_of_the_shipped_templates_has_the_press_effect_and_the_click_sound()
    {
        var prefabs = FixtureContent.RepositoryFolder("content", "Assets", "Prefab");
        var buttons = 0;
        var bare = new List<string>();
        foreach (var file in Directory.EnumerateFiles(prefabs, "*.template.json", SearchOption.AllDirectories))
        {
            var root = JsonNode.Parse(File.ReadAllText(file))!["root"]!;
            Walk(root, Path.GetFileName(file) + ":" + (string?)root["name"]);
        }

        // Without this floor, a wrong folder or a changed component name would find no buttons and
        // pass.
        Assert.True(buttons > 30, $"Only {buttons} buttons were found in the shipped templates.");
        Assert.Empty(bare);

        void Walk(JsonNode node, string path)
        {
            var types = (node["components"] as JsonArray ?? []).Select(c => (string?)c!["type"]).ToList();
            if (types.Contains("Button"))
            {
                buttons++;
                var effect = (node["components"] as JsonArray)!.FirstOrDefault(c => (string?)c!["type"] == "ButtonClickEffectScript");
                // Only an explicit false counts as silent. An absent field gives null, and null ==
                // false is false, so the button passes.
                var silent = effect?["fields"]?["playClickSound"]?.GetValue<bool>() == false || effect?["fields"]?["playClickAnim"]?.GetValue<bool>() == false;
                if (effect is null || silent)
                {
                    bare.Add(path);
                }
            }

            foreach (var child in node["children"] as JsonArray ?? [])
            {
                Walk(child!, path + "/" + (string?)child!["name"]);
            }
        }
    }
}

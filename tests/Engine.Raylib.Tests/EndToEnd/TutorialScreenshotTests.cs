using System.Text.Json;
using Tessamoor.Engine.Platform;
using Tessamoor.Engine.Raylib.Tests.Support;
using Tessamoor.Engine.Raylib.Vector;

namespace Tessamoor.Engine.Raylib.Tests.EndToEnd;

/// <summary>A window screenshot of the first guided tap, taken while the bot plays the tutorial level from a fresh data folder.</summary>
public sealed class TutorialScreenshotRun() : ScreenshotRun("tutorial", (shot, folder) => ["--autoplay", "lv01", "--until", "tutorial", "--screenshot", shot, "--data-dir", Path.Combine(folder, "data")]);

public sealed class TutorialScreenshotTests(TutorialScreenshotRun run) : IClassFixture<TutorialScreenshotRun>
{
    private const string Anchor = "q-s1-q1-step1";

    // The hand's skin, as tutorial-hand.svg fills it.
    private static readonly Color Skin = new(0.98f, 0.90f, 0.82f, 1f);

    /// <summary>
    /// Where the step's spot is on the reference screen at the picture's home pose: its place in the level template,
    /// scaled as the level root fits the picture into the window (0.9 of the camera's height-based width).
    /// </summary>
    private static (float X, float Y) AnchorOnScreen()
    {
        var root = Path.Combine(AppContext.BaseDirectory, "content", "Assets", "Prefab", "Level", "lv01", "Main.template.json");
        using var template = JsonDocument.Parse(File.ReadAllText(File.Exists(root) ? root : ContentFile("Assets/Prefab/Level/lv01/Main.template.json")));
        var position = Find(template.RootElement.GetProperty("root"), Anchor)!.Value.GetProperty("transform").GetProperty("position");
        const float sceneWidthUnits = 2160f / 100f;
        const float windowWidthUnits = 9.6f * 0.45f * 2f;
        var scale = windowWidthUnits / sceneWidthUnits;
        return (540f + (position[0].GetSingle() * scale * 100f), 960f + (position[1].GetSingle() * scale * 100f));
    }

    [DisplayFact]
    public void The_first_guided_tap_shows_the_spot_through_a_hole_in_the_dark_overlay_with_the_hand_on_it()
    {
        var picture = run.Picture;
        var (x, y) = AnchorOnScreen();

        var inside = Brightness(picture, x, y, 0f, 25f);
        var around = Brightness(picture, x, y, 110f, 0f);
        Assert.True(inside > around * 1.2f, $"the spot at ({x}, {y}) should show undimmed through the hole: {inside} inside, {around} around.");

        var hand = picture.Count(new ScreenRect(x - 20f, y - 300f, 220f, 320f), Skin, 0.1f);
        Assert.True(hand > 300, $"the hand should point at the spot from below right: {hand} skin pixels.");

        // The overlay dims the game's UI too: the tip button's warm orange is darkened.
        var tip = picture.At(952f, 300f);
        Assert.True(tip.R + tip.G + tip.B < 1.2f, $"the tip button under the overlay: {tip}.");
    }

    /// <summary>Mean brightness over a square around the point, or over the upper-left half of a ring about it.</summary>
    private static float Brightness(Picture picture, float x, float y, float ring, float square)
    {
        var sum = 0f;
        var count = 0;
        if (ring > 0f)
        {
            for (var k = 4; k <= 12; k++)
            {
                var angle = MathF.PI * k / 8f;
                var c = picture.At(x + (ring * MathF.Cos(angle)), y + (ring * MathF.Sin(angle)));
                sum += (c.R + c.G + c.B) / 3f;
                count++;
            }
        }
        else
        {
            for (var dx = -square; dx <= square; dx += 5f)
            {
                for (var dy = -square; dy <= square; dy += 5f)
                {
                    var c = picture.At(x + dx, y + dy);
                    sum += (c.R + c.G + c.B) / 3f;
                    count++;
                }
            }
        }

        return sum / count;
    }

    private static JsonElement? Find(JsonElement node, string name)
    {
        if (node.GetProperty("name").GetString() == name)
            return node;
        if (node.TryGetProperty("children", out var children))
        {
            foreach (var child in children.EnumerateArray())
            {
                if (Find(child, name) is { } found)
                    return found;
            }
        }
        return null;
    }

    private static string ContentFile(string key)
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            var candidate = Path.Combine(folder.FullName, "content", key);
            if (File.Exists(candidate))
                return candidate;
        }
        throw new FileNotFoundException("The content folder was not found above the tests.", key);
    }
}

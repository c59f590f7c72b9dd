/*
 * Loads the levels of the content folder through ShippedLevels and checks the objects built from
 * them: points, colliders, sprites, features and requirements. One theory covers every level
 * folder and compares the scene with the authored level.json. The other tests use lv01, lv02 or
 * lv03 and rely on names, places and counts found in them, so an edit to those levels can call for
 * an edit here. A test has its own host and loader in _content, and whatever it loads or
 * instantiates goes through them.
 */
using System.Numerics;
using System.Text.Json;
using Tessamoor.Engine.Content;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Physics2D;
using Tessamoor.Engine.Rendering;
using Tessamoor.Game.Level;
using Tessamoor.Game.Tests.Services;

namespace Tessamoor.Game.Tests.Level.Data;

public sealed class ShippedLevelTests : IDisposable
{
    private readonly ShippedLevels _content = new();

    public void Dispose() => _content.Dispose();

    /// <summary>
    /// Built from the folder names, so a new level folder becomes a test case without a change
    /// here.
    /// </summary>
    public static TheoryData<string> LevelIds => [.. ShippedLevels.Ids];

    /// <summary>
    /// Points of the scene come first, then those inside the features. Both lists must be present
    /// in the file, even if empty, since GetProperty throws when a name is missing.
    /// </summary>
    private static IEnumerable<JsonElement> AuthoredPoints(JsonElement file) =>
        file.GetProperty("points").EnumerateArray().Concat(file.GetProperty("features").EnumerateArray().SelectMany(f => f.GetProperty("points").EnumerateArray()));

    [Theory]
    [MemberData(nameof(LevelIds))]
    public void Each_level_loads_builds_with_every_authored_point_and_is_valid(string id)
    {
        var file = ShippedLevels.LevelFile(id);
        var level = _content.Level(id);
        var main = _content.Instantiate(level.MainTemplate.key);
        // A level without close-ups has a blank key here, and the validator is then given null for
        // the features.
        var features = string.IsNullOrWhiteSpace(level.FeatureTemplate.key) ? null : _content.Instantiate(level.FeatureTemplate.key);
        var texts = _content.Load<TextTable>(LevelContentCheck.TextTableKey);

        Assert.Equal(id, level.ID);
        Assert.Equal(file.GetProperty("title").GetString(), level.Title.ID);
        Assert.Equal(file.GetProperty("avatars").GetArrayLength(), level.DialogueAvatars.Length);
        // Names and order both count, and paths such as 1/q-s1-q1-step1 begin with one of these
        // layers.
        Assert.Equal(["0", "1", "2"], main.Transform.Children.Select(c => c.SceneObject.Name));
        // The argument true takes in inactive objects, which is needed because points hide
        // themselves. ToDictionary throws on a repeated name, so a point's name must be unique
        // across the scene and its close-ups.
        var points = main.GetComponentsInChildren<LevelQuestionPoint>(true)
            .Concat(features?.GetComponentsInChildren<LevelQuestionPoint>(true) ?? [])
            .ToDictionary(p => p.SceneObject.Name);
        foreach (var authored in AuthoredPoints(file))
        {
            var point = points[authored.GetProperty("element").GetString()!];
            Assert.Equal(
                (authored.GetProperty("stage").GetInt32(), authored.GetProperty("question").GetInt32(), authored.GetProperty("step").GetInt32(), authored.GetProperty("inOrder").GetBoolean()),
                (point.TargetStage, point.TargetQuestion, point.TargetStep, point.inOrder));
            Assert.NotNull(point.SceneObject.GetComponent<SpriteRenderer>()!.Sprite);
            Assert.NotNull(point.SceneObject.GetComponent<BoxCollider2D>());
        }

        // The loop shows that no authored point is missing; the equal count shows that the scene
        // has no extra ones.
        Assert.Equal(AuthoredPoints(file).Count(), points.Count);
        Assert.Empty(LevelValidator.Validate(level, main, features, t => texts.TryGet(t, out _)));
    }

    [Fact]
    public void A_point_is_hit_where_the_art_draws_it_and_not_elsewhere()
    {
        // lv02's first point is drawn around translate(1010,3420) in the 2160 x 3840 scene.
        var main = _content.Instantiate(_content.Level("lv02").MainTemplate.key);
        var collider = main.Transform.Find("1/q-s1-q1-step1")!.SceneObject.GetComponent<BoxCollider2D>()!;

        // A point hides itself until its question is current.
        collider.SceneObject.SetActive(true);
        // Pixels become units by measuring from the centre of the picture, (1080, 1920), turning y
        // upwards and dividing by 100. The drawn place (1010, 3420) thus becomes (-0.7, -15).
        var drawnAt = new Vector2((1010 - 1080) / 100f, (1920 - 3420) / 100f);

        Assert.True(collider.OverlapPoint(drawnAt));
        Assert.False(collider.OverlapPoint(drawnAt + new Vector2(2f, 0f)));
        Assert.False(collider.OverlapPoint(new Vector2(5f, 10f)));
    }

    [Fact]
    public void The_picture_is_a_hundred_pixels_a_unit_and_its_stage_layers_cover_it()
    {
        var main = _content.Instantiate(_content.Level("lv01").MainTemplate.key);
        var whole = main.GetComponent<SpriteRenderer>()!;

        // 2160 x 3840 pixels at 100 a unit.
        Assert.Equal(new Vector2(21.6f, 38.4f), whole.Sprite!.Size);
        // The root carries the whole picture but does not draw it; the layers below do the showing
        // and must match it in size.
        Assert.False(whole.Enabled);
        Assert.All(main.Transform.Children, layer => Assert.Equal(whole.Sprite.Size, layer.SceneObject.GetComponent<SpriteRenderer>()!.Sprite!.Size));
    }

    [Fact]
    public void Points_in_a_close_up_know_their_feature_and_points_in_the_scene_know_none()
    {
        var level = _content.Level("lv03");
        var main = _content.Instantiate(level.MainTemplate.key);
        var features = _content.Instantiate(level.FeatureTemplate.key);

        Assert.All(main.GetComponentsInChildren<LevelQuestionPoint>(true), p => Assert.Null(p.featureRoot));
        var inFeatures = features.GetComponentsInChildren<LevelQuestionPoint>(true).ToDictionary(p => p.SceneObject.Name, p => p.featureRoot?.FeatureIndex);
        // Two steps of question 1 share feature 0, and question 3 lies in feature 1. The
        // dictionaries are compared by content, so the order in which the points are found does
        // not matter.
        Assert.Equal(new Dictionary<string, int?> { ["q-s2-q1-step1"] = 0, ["q-s2-q1-step2"] = 0, ["q-s2-q3-step1"] = 1 }, inFeatures);
        Assert.Equal([0, 1], main.GetComponentsInChildren<LevelFeaturePoint>(true).Select(p => p.FeatureIndex).Order());
    }

    [Fact]
    public void A_tip_requirement_points_at_the_obstacle_over_its_point()
    {
        var main = _content.Instantiate(_content.Level("lv02").MainTemplate.key);
        var setting = main.Transform.Find("2/q-s2-q3-step1")!.SceneObject.GetComponent<TipRequirementSetting>()!;
        var crates = main.Transform.Find("2/act-crates")!.SceneObject;

        Assert.Same(crates, setting.GetFirstUnmeetRequirement()!.target);
        // Switching the obstacle off is what meets the requirement; nothing on the setting itself
        // is changed.
        crates.SetActive(false);
        Assert.True(setting.RequirementMeet());
    }

    [Fact]
    public void Load_fills_the_cache_with_the_levels_templates_and_avatars_and_release_lets_every_one_go()
    {
        var level = _content.Level("lv01");
        string[] keys = [level.MainTemplate.key, level.FeatureTemplate.key, .. level.DialogueAvatars.Select(a => a.key)];

        level.Load();
        // Load returns before the assets are in, so the host is stepped until each key has a
        // reference.
        _content.Host.StepUntil(() => keys.All(k => _content.Loader.ReferenceCount(k) > 0));
        Assert.All(keys, k => Assert.Equal(1, _content.Loader.ReferenceCount(k)));

        level.Release();
        // The counts are read only after two more frames, so the release need not take effect
        // within the call.
        _content.Host.StepFrames(2);
        Assert.All(keys, k => Assert.Equal(0, _content.Loader.ReferenceCount(k)));
    }
}

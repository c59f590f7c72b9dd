using Tessamoor.Engine.Core;
using Tessamoor.Game.Assets;

namespace Tessamoor.Game.Tests.Level.Data;

public sealed class LevelSceneTemplateTests : IDisposable
{
    private readonly ShippedLevels _content = new();

    public void Dispose() => _content.Dispose();

    // The next level and a replay enter the level scene from itself: only templates rebuilt on every entry start the
    // new level clean (a finish panel left over from the last level would cover it, a dialogue box keep its lines).
    [Fact]
    public void Every_template_of_the_level_scene_is_rebuilt_when_the_scene_is_entered_again()
    {
        var scene = _content.Load<SceneInfo>("Assets/Scenes/Level.asset.json");

        Assert.NotEmpty(scene.childAssetsKey);
        Assert.All(scene.childAssetsKey, key =>
        {
            var template = _content.Load<SceneObject>(key).GetComponent<TemplateAsset>();
            Assert.True(template is { ForceReset: true, Persistent: false }, $"{key} is not rebuilt on entry");
        });
    }
}

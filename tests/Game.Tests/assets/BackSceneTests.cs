/*
 * Checks the way back from a scene to its back scene. The constructor replaces the transition and
 * banner hooks of SceneInfoManager with recorders that write to _calls, and the transition hook
 * returns _covered, so a test decides when the screen counts as covered. Nothing may enter the
 * back scene before that signal.
 */
using System.Reactive;
using System.Reactive.Subjects;
using Tessamoor.Engine;
using Tessamoor.Game.Assets;
using Tessamoor.Game.Flow;
using static Tessamoor.Game.Tests.SceneWorld;

namespace Tessamoor.Game.Tests.Assets;

public sealed class BackSceneTests : IDisposable
{
    private readonly SceneWorld _world = new();
    private readonly Subject<Unit> _covered = new();
    private readonly List<string> _calls = [];

    public BackSceneTests()
    {
        // Field initializers run before this body, so the world already exists when the static
        // hooks are replaced.
        SceneInfoManager.ShowTransitionType2 = (color, seconds) =>
        {
            _calls.Add($"transition {color} {seconds}");
            return _covered;
        };
        SceneInfoManager.HideBanner = placement => _calls.Add($"hide {placement}");
    }

    public void Dispose()
    {
        _covered.Dispose();
        _world.Dispose();
    }

    [Fact]
    public void Back_covers_the_screen_in_black_then_enters_the_back_scene_and_hides_the_banner()
    {
        _world.Enter(_world.Gallery);

        SceneInfoManager.BackScene();
        // Frames pass without the signal, which shows that the scene change waits for the cover
        // and not for time.
        _world.Step(5);

        Assert.Equal([$"transition {new Color(0, 0, 0, 1)} 0.3"], _calls);
        Assert.DoesNotContain("Level", _world.Names(BaseEventType.StartEnterScene));

        _covered.OnNext(Unit.Default);

        // No frame is stepped after the signal, so entering Level must start within OnNext itself;
        // its loading then takes further frames.
        Assert.Equal("Level", _world.Events(BaseEventType.StartEnterScene).Last().passingString);
        Assert.Equal("hide EnterLevel", _calls[^1]);
        Assert.True(_world.Until(() => SceneInfoManager.CurrentScene == _world.Level));
    }

    [Fact]
    public void Back_from_a_scene_without_a_back_scene_does_nothing()
    {
        _world.Enter(_world.Selection);
        // Drops the messages from entering Selection, so that the later emptiness check speaks for
        // BackScene alone.
        _world.Messages.Clear();

        SceneInfoManager.BackScene();
        _world.Step(3);

        Assert.Empty(_calls);
        Assert.Empty(_world.Messages);
        Assert.Same(_world.Selection, SceneInfoManager.CurrentScene);
    }
}

/*
 * Checks that a scene is held back while one of its templates can't be loaded, and that it
 * recovers once the file is repaired. The world is prepared with one file that differs from the
 * frozen catalogue, so loading it fails and is retried. The test waits for two failures, checks
 * that nothing was placed, restores the file and waits for the scene to become current.
 */
using Tessamoor.Engine.Logging;
using Tessamoor.Game.Assets;
using Tessamoor.Game.Flow;
using static Tessamoor.Game.Tests.SceneWorld;

namespace Tessamoor.Game.Tests.Assets;

public sealed class FailingLoadTests : IDisposable
{
    private readonly SceneWorld _world = new(prepare: content =>
    {
        // The catalogue has to be frozen before the file is changed; the other way round it would
        // describe the changed file and the load would succeed.
        content.FreezeCatalogue();
        File.AppendAllText(content.PathOf(SelectionRoot), " ");
    });

    public void Dispose() => _world.Dispose();

    private int Failures => _world.Log.Messages(LogLevel.Error).Count(m => m.StartsWith($"Asset \"{SelectionRoot}\" did not load", StringComparison.Ordinal));

    [Fact]
    public void A_failing_template_keeps_its_scene_from_being_placed_and_loads_once_the_file_is_fixed()
    {
        SceneInfoManager.EnterScene(_world.Selection);
        // Two failures are needed, since the messages checked below include both the 1 s and the 2
        // s wait.
        Assert.True(_world.Until(() => Failures >= 2));

        var errors = _world.Log.Messages(LogLevel.Error).Where(m => m.Contains(SelectionRoot, StringComparison.Ordinal)).ToList();
        Assert.Contains(errors, m => m.StartsWith($"Asset \"{SelectionRoot}\" did not load, retrying in 1 s: ", StringComparison.Ordinal) && m.Contains("does not match the catalogue", StringComparison.Ordinal));
        Assert.Contains(errors, m => m.StartsWith($"Asset \"{SelectionRoot}\" did not load, retrying in 2 s: ", StringComparison.Ordinal));
        Assert.Equal(SceneInfo.State.Loading, _world.Selection.curerntState);
        // Shared has loaded but has no instance: a scene's templates are not placed one by one
        // while another is still failing.
        Assert.Equal(AssetData.State.Loaded, Entry(Shared).CurrentState);
        Assert.Null(Instance(Shared));
        Assert.Empty(_world.Events(BaseEventType.SceneLoaded));
        Assert.True(_world.InputLocked);

        var text = File.ReadAllText(_world.Content.PathOf(SelectionRoot));
        // Cuts off the one space that was appended, so the file matches the catalogue again.
        File.WriteAllText(_world.Content.PathOf(SelectionRoot), text[..^1]);

        // The repaired file is read at a later retry, after a wait in game time, so this needs a
        // generous frame limit.
        Assert.True(_world.Until(() => SceneInfoManager.CurrentScene == _world.Selection, maxFrames: 20_000));
        Assert.NotNull(Instance(SelectionRoot));
        Assert.NotNull(Instance(Shared));
        Assert.False(_world.InputLocked);
    }
}

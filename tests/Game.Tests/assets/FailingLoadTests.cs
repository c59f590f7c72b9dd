/*
 * Follows a scene whose template fails its catalogue check, from the first failure to recovery
 * once the file is mended. SceneWorld supplies the altered content and the frames; the test enters
 * the scene, waits, restores the file, lets the scene go and enters it again.
 */
using Tessamoor.Engine.Logging;
using Tessamoor.Game.Assets;
using Tessamoor.Game.Core;
using Tessamoor.Game.Flow;
using static Tessamoor.Game.Tests.SceneWorld;

namespace Tessamoor.Game.Tests.Assets;

public sealed class FailingLoadTests : IDisposable
{
    private readonly SceneWorld _world = new(prepare: content =>
    {
        // The order matters: the catalogue must record the file before the space is added, or the
        // two would agree. The trailing space leaves the JSON readable, so the mismatch is what
        // fails.
        content.FreezeCatalogue();
        File.AppendAllText(content.PathOf(SelectionRoot), " ");
    });

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Counted afresh from the log at each read, so it serves both as a wait condition and as proof
    /// of a single failure.
    /// </summary>
    private int Failures => _world.Log.Messages(LogLevel.Error).Count(m => m.StartsWith($"Asset \"{SelectionRoot}\" did not load", StringComparison.Ordinal));

    [Fact]
    public void A_broken_local_template_is_not_retried_names_its_file_and_loads_when_needed_again_after_a_fix()
    {
        SceneInfoManager.EnterScene(_world.Selection);
        Assert.True(_world.Until(() => Failures >= 1));
        // Well past the old back-off of 1, 2, 4 ... seconds: the same bytes are never read again.
        _world.Step(600);

        var errors = _world.Log.Messages(LogLevel.Error).Where(m => m.Contains(SelectionRoot, StringComparison.Ordinal)).ToList();
        Assert.Equal(1, Failures);
        Assert.Contains(errors, m => m.StartsWith($"Asset \"{SelectionRoot}\" did not load and is not tried again: ", StringComparison.Ordinal) && m.Contains("does not match the catalogue", StringComparison.Ordinal));
        Assert.Equal(SelectionRoot, Entry(SelectionRoot).LoadFailure?.File);
        Assert.Equal(SelectionRoot, StartupFailure.Current?.File);
        // One failed entry holds back the whole scene: the shared template is loaded but not
        // instantiated, and the scene is not announced.
        Assert.Equal(SceneInfo.State.Loading, _world.Selection.curerntState);
        Assert.Equal(AssetData.State.Loaded, Entry(Shared).CurrentState);
        Assert.Null(Instance(Shared));
        Assert.Empty(_world.Events(BaseEventType.SceneLoaded));

        var text = File.ReadAllText(_world.Content.PathOf(SelectionRoot));
        // Dropping the last character removes the added space, so the file matches its catalogue
        // again.
        File.WriteAllText(_world.Content.PathOf(SelectionRoot), text[..^1]);
        _world.Selection.TargetState = SceneInfo.State.Unload;
        // The recorded failure clears once the scene lets go. Waiting for that makes the next
        // entry a fresh need, which reads the file again.
        Assert.True(_world.Until(() => Entry(SelectionRoot).LoadFailure is null));
        SceneInfoManager.EnterScene(_world.Selection);

        Assert.True(_world.Until(() => SceneInfoManager.CurrentScene == _world.Selection, maxFrames: 20_000));
        Assert.NotNull(Instance(SelectionRoot));
        Assert.NotNull(Instance(Shared));
        Assert.False(_world.InputLocked);
    }
}

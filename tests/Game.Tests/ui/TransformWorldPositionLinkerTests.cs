/*
 * Checks that link targets find a source by its object's name and then copy its world position
 * every frame. Source and Target build the two sides, and a target with no match waits until
 * another source registers. Because links are made and followed during frame passes, the tests
 * step the GameHost before checking linked or the position. CaptureSink collects the log lines
 * that show links and errors.
 */
using System.Numerics;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Logging;
using Tessamoor.Game.UI;

namespace Tessamoor.Game.Tests.UI;

public sealed class TransformWorldPositionLinkerTests : IDisposable
{
    private readonly GameHost _game = new();
    private readonly CaptureSink _log = new();

    public TransformWorldPositionLinkerTests()
    {
        _game.Step();
    }

    public void Dispose()
    {
        _log.Dispose();
        _game.Dispose();
    }

    private static SceneObject At(string name, Vector3 position)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        return obj;
    }

    /// <summary>
    /// isSource is set only after AddComponent returns, so anything the linker does while being
    /// added still sees the default. Callers step a frame before they expect a link.
    /// </summary>
    private static TransformWorldPositionLinker Source(string name, Vector3 position)
    {
        var linker = At(name, position).AddComponent<TransformWorldPositionLinker>();
        linker.isSource = true;
        return linker;
    }

    /// <summary>
    /// Starts at (-7, -7), a place that none of the sources here use, so any move is plainly due to
    /// a link.
    /// </summary>
    private static TransformWorldPositionLinker Target(string name, string sourceName) =>
        TransformWorldPositionLinker.AddLinkTarget(At(name, new Vector3(-7f, -7f, 0f)).Transform, sourceName);

    private int LinkedLogs(string sourceName) => _log.Messages(LogLevel.Info).Count(m => m == sourceName + " Position Linked");

    [Fact]
    public void A_target_made_before_its_source_attaches_on_the_pass_after_the_source_registers_and_not_before()
    {
        var target = Target("Marker", "Anchor");
        var anchor = At("Anchor", new Vector3(3f, 4f, 0f));
        _game.StepFrames(3);
        // An object with the right name isn't enough. Until AddLinkSource registers it, the target
        // stays unlinked and in place.
        Assert.False(target.linked);
        Assert.Equal(new Vector3(-7f, -7f, 0f), target.Transform.Position);

        TransformWorldPositionLinker.AddLinkSource(anchor.Transform);
        _game.Step();

        Assert.True(target.linked);
        Assert.Equal(anchor.Transform.Position, target.Transform.Position);
        Assert.Equal(1, LinkedLogs("Anchor"));
    }

    [Fact]
    public void A_linked_target_follows_the_sources_world_position_every_frame_whatever_its_parent()
    {
        var source = Source("Anchor", new Vector3(1f, 2f, 0f));
        var parent = At("Parent", new Vector3(10f, 0f, 0f));
        parent.Transform.LocalScale = new Vector3(2f, 3f, 1f);
        parent.Transform.LocalEulerAngles = new Vector3(0f, 0f, 30f);
        var target = Target("Marker", "Anchor");
        // The world position is kept on reparenting. The parent is shifted, turned by 30 degrees
        // and scaled unevenly, so copying a local position instead of the world one would miss the
        // source.
        target.Transform.SetParent(parent.Transform, true);
        _game.Step();

        foreach (var place in new[] { new Vector3(5f, -1f, 0f), new Vector3(-20f, 8f, 0f) })
        {
            source.Transform.Position = place;
            _game.Step();

            var reached = target.Transform.Position;
            Assert.Equal(place.X, reached.X, 3);
            Assert.Equal(place.Y, reached.Y, 3);
        }
    }

    [Fact]
    public void With_two_sources_of_one_name_a_target_stays_with_the_one_it_found_first()
    {
        var first = Source("Anchor", new Vector3(1f, 0f, 0f));
        var second = Source("Anchor", new Vector3(2f, 0f, 0f));
        var target = Target("Marker", "Anchor");
        _game.Step();
        // The source registered first wins when two share a name.
        Assert.Equal(first.Transform.Position, target.Transform.Position);

        // Neither a later registration of the same name nor a move of the second source may draw
        // the target away from its link.
        Source("Anchor", new Vector3(3f, 0f, 0f));
        second.Transform.Position = new Vector3(9f, 9f, 0f);
        _game.StepFrames(2);

        Assert.Equal(first.Transform.Position, target.Transform.Position);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Destroying_a_source_sends_its_followers_back_to_wait_for_the_next_source_of_that_name(bool sourceIsALinker)
    {
        var anchor = At("Anchor", new Vector3(1f, 1f, 0f));
        if (sourceIsALinker)
        {
            anchor.AddComponent<TransformWorldPositionLinker>().isSource = true;
        }
        else
        {
            // A plain transform can be a source without being set up as a linker by the test, and
            // its destruction must release followers in the same way.
            TransformWorldPositionLinker.AddLinkSource(anchor.Transform);
        }

        var target = Target("Marker", "Anchor");
        _game.Step();
        Assert.True(target.linked);

        EngineObject.Destroy(anchor);
        _game.StepFrames(2);
        Assert.False(target.linked);
        // After losing its source the target stays where it last was and isn't sent back to its
        // starting place.
        Assert.Equal(new Vector3(1f, 1f, 0f), target.Transform.Position);

        var next = At("Anchor", new Vector3(6f, 5f, 0f));
        TransformWorldPositionLinker.AddLinkSource(next.Transform);
        _game.Step();

        Assert.True(target.linked);
        Assert.Equal(next.Transform.Position, target.Transform.Position);
    }

    [Fact]
    public void A_waiting_target_is_tried_again_only_after_the_next_registration()
    {
        var target = Target("Marker", "Anchor");
        var other = Source("Other", new Vector3(4f, 4f, 0f));
        _game.Step();
        Assert.False(target.linked);

        // Renaming a registered source doesn't wake the waiting target, so it stays unlinked for
        // these two frames.
        other.SceneObject.Name = "Anchor";
        _game.StepFrames(2);
        Assert.False(target.linked);

        // A registration under an unrelated name is enough to trigger another try. That try
        // matches the name the source has now, not the one it was registered with, so the renamed
        // object is found.
        Source("Unrelated", Vector3.Zero);
        _game.Step();

        Assert.True(target.linked);
        Assert.Equal(other.Transform.Position, target.Transform.Position);
    }

    [Fact]
    public void Registering_a_transform_as_a_source_twice_is_an_error_and_keeps_its_followers()
    {
        var anchor = At("Anchor", new Vector3(2f, 2f, 0f));
        TransformWorldPositionLinker.AddLinkSource(anchor.Transform);
        var target = Target("Marker", "Anchor");
        _game.Step();

        TransformWorldPositionLinker.AddLinkSource(anchor.Transform);
        anchor.Transform.Position = new Vector3(8f, 1f, 0f);
        _game.Step();

        // The second registration is refused with a single error. The first one stays in force,
        // and the target still follows to (8, 1).
        Assert.Single(_log.Messages(LogLevel.Error));
        Assert.True(target.linked);
        Assert.Equal(anchor.Transform.Position, target.Transform.Position);
    }

    [Fact]
    public void A_destroyed_waiting_target_is_never_attached()
    {
        var target = Target("Marker", "Anchor");
        _game.Step();
        EngineObject.Destroy(target.SceneObject);
        _game.Step();

        Source("Anchor", Vector3.Zero);
        _game.Step();

        // The link message is the evidence here, as the target is gone: a later source of that
        // name must not produce one.
        Assert.Equal(0, LinkedLogs("Anchor"));
    }

    [Fact]
    public void Following_allocates_nothing_per_frame()
    {
        var source = Source("Anchor", Vector3.Zero);
        Target("A", "Anchor");
        var b = Target("B", "Anchor");
        // Warm-up frames let the linking and its log lines happen before the count starts, so only
        // steady following is measured.
        _game.StepFrames(5);

        // The counter covers only this thread, so allocations on other threads don't disturb the
        // result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 200; i++)
        {
            source.Transform.Position = new Vector3(i, 0f, 0f);
            _game.Step();
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // The last loop value is 199, which proves that the followers really moved during the
        // measured frames and that the zero isn't due to idle links.
        Assert.Equal(199f, b.Transform.Position.X);
    }
}

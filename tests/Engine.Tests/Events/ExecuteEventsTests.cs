/*
 * Checks how events find their receiver: Execute calls the handlers on one object, while a lookup
 * or a pointer press climbs the ancestors. Chain builds three nested objects of which only the
 * child can be hit, so whatever a parent receives has come by climbing. Some tests call
 * ExecuteEvents directly and others tap through the pointer; the theory does both and expects the
 * same receiver.
 */
using System.Numerics;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Events;
using Tessamoor.Engine.Logging;

namespace Tessamoor.Engine.Tests.Events;

public sealed class ExecuteEventsTests : IDisposable
{
    private readonly PointerWorld _world = new();

    public void Dispose() => _world.Dispose();

    private (SceneObject Grandparent, SceneObject Parent, SceneObject Child) Chain()
    {
        var grandparent = new SceneObject("grandparent");
        var parent = new SceneObject("parent");
        parent.Transform.SetParent(grandparent.Transform);
        var child = _world.Box("child", Vector3.Zero, parent: parent.Transform);
        return (grandparent, parent, child);
    }

    /// <summary>
    /// The first string lists the handlers to attach, separated by commas. A "-disabled" ending
    /// attaches one that is switched off, and "-inactive-sibling" puts it on an inactive object
    /// under the named one. The second string names the receiver, and empty means nobody.
    /// </summary>
    [Theory]
    [InlineData("child", "child")]
    [InlineData("parent", "parent")]
    [InlineData("grandparent", "grandparent")]
    [InlineData("parent,grandparent", "parent")]
    [InlineData("parent-disabled,grandparent", "grandparent")]
    [InlineData("parent-inactive-sibling", "")]
    [InlineData("", "")]
    public void The_click_goes_to_the_first_live_handler_up_the_ancestors(string handlers, string receiver)
    {
        var (grandparent, parent, child) = Chain();
        var named = new Dictionary<string, SceneObject> { ["child"] = child, ["parent"] = parent, ["grandparent"] = grandparent };
        foreach (var entry in handlers.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            // "parent-inactive-sibling" gives three parts and is handled in the branch below;
            // "parent-disabled" gives two and goes on to the recorder code.
            var parts = entry.Split('-');
            if (parts.Length > 1 && parts[1] == "inactive")
            {
                // A handler on an inactive object beside the chain never counts.
                var sibling = new SceneObject("sibling");
                sibling.Transform.SetParent(named[parts[0]].Transform);
                _world.Record<ClickRecorder>(sibling);
                sibling.SetActive(false);
                continue;
            }

            var recorder = _world.Record<ClickRecorder>(named[parts[0]]);
            // A plain name has one part and stays enabled, while "parent-disabled" has two and is
            // switched off.
            recorder.Enabled = parts.Length == 1;
        }

        Assert.Equal(receiver == string.Empty ? null : named[receiver], ExecuteEvents.GetEventHandler<IPointerClickHandler>(child));
        _world.Pointer.Tap(_world.ScreenOf(child));

        Assert.Equal(receiver == string.Empty ? [] : [$"{receiver}.Click"], _world.Journal);
    }

    [Fact]
    public void Execute_reaches_every_handler_on_the_object_but_not_its_parent()
    {
        var (_, parent, child) = Chain();
        _world.Record<ClickRecorder>(parent);
        _world.Record<ClickRecorder>(child);
        _world.Record<PressRecorder>(child);

        Assert.True(ExecuteEvents.Execute(child, new PointerEventData(), ExecuteEvents.PointerClickHandler));
        // Both recorders on the child log a click, which gives two equal entries; the parent's
        // recorder stays silent.
        Assert.Equal(["child.Click", "child.Click"], _world.Journal);
        // The result tells whether a handler was found, so both a missing handler type and a null
        // target give false instead of an exception.
        Assert.False(ExecuteEvents.Execute(child, new PointerEventData(), ExecuteEvents.ScrollHandler));
        Assert.False(ExecuteEvents.Execute(null, new PointerEventData(), ExecuteEvents.PointerClickHandler));
    }

    [Fact]
    public void A_failing_handler_is_logged_and_the_next_still_runs()
    {
        using var capture = new CaptureSink();
        var (_, _, child) = Chain();
        var failing = _world.Record<ClickRecorder>(child);
        failing.OnClick = _ => throw new InvalidOperationException("boom");
        _world.Record<ClickRecorder>(child);

        ExecuteEvents.Execute(child, new PointerEventData(), ExecuteEvents.PointerClickHandler);

        // The failing recorder logs its entry before it throws, so two entries mean that both
        // handlers were called.
        Assert.Equal(2, _world.Journal.Count);
        Assert.Contains(capture.Messages(LogLevel.Error), m => m.Contains("boom", StringComparison.Ordinal));
    }

    [Fact]
    public void Down_goes_up_the_ancestors_and_the_click_needs_that_same_object()
    {
        var (grandparent, parent, child) = Chain();
        _world.Record<DownRecorder>(grandparent);
        _world.Record<ClickRecorder>(parent);

        // The press is taken by the grandparent, the click handler is the parent: they differ, so no click.
        _world.Pointer.Tap(_world.ScreenOf(child));
        Assert.Equal(["grandparent.Down"], _world.Journal);
    }
}

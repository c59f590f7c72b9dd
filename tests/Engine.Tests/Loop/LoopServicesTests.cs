/*
 * Checks that the running loop owns its services and that class-wide names such as
 * TweenRunner.Default and InputSource.Current lead to them. The tests create their hosts locally
 * instead of sharing a field, because one of them needs two loops in a row. They compare
 * references, then look for effects that would show state passing from one loop to the next.
 */
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Events;
using Tessamoor.Engine.Input;
using Tessamoor.Engine.Loop;
using Tessamoor.Engine.Streams;
using Tessamoor.Engine.Tweens;
using Tessamoor.Engine.UI;

namespace Tessamoor.Engine.Tests.Loop;

public sealed class LoopServicesTests
{
    [Fact]
    public void The_class_wide_names_forward_to_the_running_loops_services()
    {
        using var host = new HeadlessHost();
        var services = host.Loop.Services;
        // The event system is a component, so a test has to add one to an object. The checks below
        // expect it both as the class-wide current one and in the loop's services.
        var system = new SceneObject("events").AddComponent<EventSystem>();

        Assert.Same(services.Tweens, TweenRunner.Default);
        Assert.Same(services.Messages, MessageBroker.Default);
        Assert.Same(services.Input, InputSource.Current);
        Assert.Same(system, EventSystem.Current);
        Assert.Same(system, services.EventSystem);
        Assert.Same(services.Ui, UiSystem.Require());
        Assert.Same(services.Audio, Engine.Audio.AudioSystem.Current);
    }

    [Fact]
    public void A_second_loop_shares_none_of_the_first_loops_services()
    {
        LoopServices first;
        var heard = 0;
        var moved = 0f;
        using (var host = new HeadlessHost())
        {
            // Kept past the end of the block, so the services of the disposed loop can be compared
            // with those of the second.
            first = host.Loop.Services;
            MessageBroker.Default.Receive<int>().Subscribe(_ => heard++);
            // Lasts 10 s, so it is unfinished when its loop is disposed. Had it passed to the
            // second loop, the three frames stepped there would move the value above 0.
            Tween.To(() => moved, v => moved = v, 1f, 10f);
            new SceneObject("events").AddComponent<EventSystem>();
        }

        using var second = new HeadlessHost();
        var services = second.Loop.Services;
        // Goes to the second loop's broker, so the subscriber from the first loop must not hear
        // it.
        MessageBroker.Default.Publish(1);
        second.StepFrames(3);

        Assert.NotSame(first, services);
        Assert.NotSame(first.Tweens, services.Tweens);
        Assert.NotSame(first.Input, services.Input);
        Assert.Equal(0, heard);
        Assert.Equal(0f, moved);
        Assert.Equal(0, services.Tweens.ActiveCount);
        Assert.Null(EventSystem.Current);
    }

    [Fact]
    public void The_loop_ticks_its_own_tweens_in_update()
    {
        using var host = new HeadlessHost();
        var value = 0f;
        var tween = Tween.To(() => value, v => value = v, 1f, 1f).SetEase(Ease.Linear);

        // Two frames of 0.25 s cover half of the 1 s tween, so the linear value is 0.5 and the
        // tween is still active. Nothing but the loop advances it here.
        host.StepFrames(2, 0.25f);

        Assert.Equal(0.5f, value, 3);
        Assert.True(tween.IsActive);
        Assert.Equal(1, host.Loop.Services.Tweens.ActiveCount);
    }
}

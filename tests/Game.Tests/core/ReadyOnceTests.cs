/*
 * Checks the one-shot signal of ReadyOnce, whose stream gives a single true and then completes,
 * whether a reader subscribes before or after SetReady. Recorder keeps what each reader saw, so
 * that a true can be told from an end without a value.
 */
using Tessamoor.Game.Core;

namespace Tessamoor.Game.Tests.Core;

public sealed class ReadyOnceTests
{
    private sealed class Recorder : IObserver<bool>
    {
        public List<bool> Values { get; } = [];

        public bool Completed { get; private set; }

        public void OnCompleted() => Completed = true;

        /// <summary>
        /// Throwing here keeps an unexpected stream error from passing unnoticed.
        /// </summary>
        public void OnError(Exception error) => throw error;

        public void OnNext(bool value) => Values.Add(value);
    }

    [Fact]
    public void A_reader_before_the_ready_gets_one_true_and_the_end_but_never_the_starting_false()
    {
        using var ready = new ReadyOnce();
        var early = new Recorder();
        using var subscription = ready.Stream.Subscribe(early);
        Assert.Empty(early.Values);
        Assert.False(early.Completed);

        ready.SetReady();
        // The repeated call must add nothing: the reader below still holds one true.
        ready.SetReady();

        Assert.Equal([true], early.Values);
        Assert.True(early.Completed);
        Assert.True(ready.IsReady);
    }

    [Fact]
    public void A_reader_after_the_ready_gets_the_true_at_once_and_the_end()
    {
        using var ready = new ReadyOnce();
        // The first reader is gone before the late one subscribes, so the true has to be kept by
        // ReadyOnce itself.
        using (ready.Stream.Subscribe(new Recorder()))
        {
            ready.SetReady();
        }

        var late = new Recorder();
        using var subscription = ready.Stream.Subscribe(late);

        Assert.Equal([true], late.Values);
        Assert.True(late.Completed);
    }

    [Fact]
    public void A_reader_that_left_before_the_ready_does_not_keep_a_later_reader_from_its_true()
    {
        using var ready = new ReadyOnce();
        // The reader count falls back to zero before the signal; that must not close the stream
        // for the next reader.
        ready.Stream.Subscribe(new Recorder()).Dispose();

        var later = new Recorder();
        using var subscription = ready.Stream.Subscribe(later);
        ready.SetReady();

        Assert.Equal([true], later.Values);
    }

    [Fact]
    public void Disposing_it_ends_a_pending_reader_without_a_value()
    {
        var ready = new ReadyOnce();
        var pending = new Recorder();
        using var subscription = ready.Stream.Subscribe(pending);

        ready.Dispose();

        // Completion alone does not mean ready; a waiting reader has to look for the value.
        Assert.Empty(pending.Values);
        Assert.True(pending.Completed);
    }
}

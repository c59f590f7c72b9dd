using System.Runtime.CompilerServices;
using Tessamoor.Engine.Loop;

namespace Tessamoor.Engine.Routines;

/// <summary>
/// Awaitables for async routines on the main loop. Each resumes in the timers phase of the frame it waits for; a
/// cancelled wait resumes by throwing <see cref="OperationCanceledException"/>.
/// </summary>
public static class Frames
{
    /// <summary>Resumes in the next frame.</summary>
    public static FrameAwaitable NextFrame(CancellationToken cancellation = default) =>
        new(static (loop, resume) => loop.Waiters.NextFrame(resume, loop.Clock.FrameCount), cancellation);

    /// <summary>Resumes once the game clock (scaled unless told otherwise) has advanced by the given seconds.</summary>
    public static FrameAwaitable Delay(double seconds, bool ignoreTimeScale = false, CancellationToken cancellation = default)
    {
        var delay = Math.Max(0d, seconds);
        return ignoreTimeScale
            ? new((loop, resume) => loop.Waiters.At(loop.Clock.UnscaledTime + delay, true, resume), cancellation)
            : new((loop, resume) => loop.Waiters.At(loop.Clock.Time + delay, false, resume), cancellation);
    }

    /// <summary>Resumes after the given number of frames (at least one).</summary>
    public static async Task Wait(int frames, CancellationToken cancellation = default)
    {
        for (var i = 0; i < Math.Max(1, frames); i++)
        {
            await NextFrame(cancellation);
        }
    }

    /// <summary>Resumes in the first frame in which the condition holds, checking once per frame.</summary>
    public static async Task Until(Func<bool> condition, CancellationToken cancellation = default)
    {
        while (!condition())
        {
            await NextFrame(cancellation);
        }
    }
}

public readonly struct FrameAwaitable(Action<GameLoop, Action> arm, CancellationToken cancellation)
{
    public Awaiter GetAwaiter() => new(arm, cancellation);

    public readonly struct Awaiter(Action<GameLoop, Action> arm, CancellationToken cancellation) : INotifyCompletion
    {
        public bool IsCompleted => false;

        public void OnCompleted(Action continuation)
        {
            var loop = GameLoop.RequireCurrent;
            if (!cancellation.CanBeCanceled)
            {
                arm(loop, continuation);
                return;
            }

            // Whichever comes first, the wait or the cancellation, resumes the routine; the other is ignored.
            var once = new ResumeOnce(continuation);
            var registration = cancellation.Register(static state =>
            {
                var (resume, queue) = ((ResumeOnce, MainThreadQueue))state!;
                queue.Post(resume.Run);
            }, (once, loop.MainQueue));
            once.Registration = registration;
            arm(loop, once.Run);
        }

        public void GetResult() => cancellation.ThrowIfCancellationRequested();
    }
}

internal sealed class ResumeOnce(Action continuation)
{
    private int _done;

    public CancellationTokenRegistration Registration { get; set; }

    public void Run()
    {
        if (Interlocked.Exchange(ref _done, 1) == 0)
        {
            Registration.Dispose();
            continuation();
        }
    }
}

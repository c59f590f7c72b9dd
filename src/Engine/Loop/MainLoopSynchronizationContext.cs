namespace Tessamoor.Engine.Loop;

/// <summary>Resumes awaited work on the main loop: posts go to the main-thread queue, drained at the next frame.</summary>
internal sealed class MainLoopSynchronizationContext(MainThreadQueue queue) : SynchronizationContext
{
    public override void Post(SendOrPostCallback d, object? state) => queue.Post(d, state);

    public override void Send(SendOrPostCallback d, object? state) =>
        throw new NotSupportedException("Synchronous sends to the main loop would block it; post instead.");

    public override SynchronizationContext CreateCopy() => this;
}

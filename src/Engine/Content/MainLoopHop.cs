using System.Runtime.CompilerServices;
using Tessamoor.Engine.Loop;

namespace Tessamoor.Engine.Content;

/// <summary>
/// <c>await</c> it to continue on the main loop: the continuation is posted to the loop's queue and runs when the
/// next frame drains it, whichever thread the awaiting code was on.
/// </summary>
internal readonly struct MainLoopHop(GameLoop loop) : INotifyCompletion
{
    public MainLoopHop GetAwaiter() => this;

    public bool IsCompleted => false;

    public void OnCompleted(Action continuation) => loop.MainQueue.Post(continuation);

    public void GetResult()
    {
    }
}

using Tessamoor.Engine.Loop;
using Tessamoor.Game.Core;

namespace Tessamoor.Game.Tests;

/// <summary>A headless host with the game's engine hooks installed, as the program starts it.</summary>
public sealed class GameHost : IDisposable
{
    public GameHost(string firstSceneName = "Main")
    {
        Host = new HeadlessHost(firstSceneName);
        GameHooks.Install(Host.Loop);
    }

    public HeadlessHost Host { get; }

    public FrameClock Clock => Host.Clock;

    public void Step(float delta = HeadlessHost.DefaultDelta) => Host.Step(delta);

    public void StepFrames(int frames, float delta = HeadlessHost.DefaultDelta) => Host.StepFrames(frames, delta);

    public void Dispose() => Host.Dispose();
}

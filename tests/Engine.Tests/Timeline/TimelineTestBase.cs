/*
 * Gives timeline tests a fresh headless host, a shared string journal and helpers to build players
 * and clips. Clips made by AddJournalClip receive the same Journal that Count reads, and Dispose
 * tears the host down.
 */
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Loop;
using Tessamoor.Engine.Timeline;

namespace Tessamoor.Engine.Tests.Timeline;

public abstract class TimelineTestBase : IDisposable
{
    protected const float Quarter = 0.25f;

    protected TimelineTestBase()
    {
        // Tests take single steps longer than the loop's hitch guard.
        Host.Clock.MaximumDeltaTime = 100f;
    }

    /// <summary>
    /// This initialiser runs before the constructor body, which is why Host.Clock can be configured
    /// there.
    /// </summary>
    protected HeadlessHost Host { get; } = new();

    protected List<string> Journal { get; } = [];

    public void Dispose() => Host.Dispose();

    protected static TimelinePlayer NewPlayer(TimelineAsset asset, TimelineWrapMode wrap = TimelineWrapMode.None)
    {
        var player = new SceneObject("director").AddComponent<TimelinePlayer>();
        player.PlayableAsset = asset;
        player.WrapMode = wrap;
        return player;
    }

    protected TimelineClip AddJournalClip(PlayableTrack track, string tag, double start, double duration) =>
        track.CreateClip(new JournalClip(Journal, tag), start, duration, tag);

    protected int Count(string entry) => Journal.Count(e => e == entry);
}

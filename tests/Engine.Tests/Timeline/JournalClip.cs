/*
 * Provides two clips for timeline tests: one logs its callbacks as text, the other counts how
 * often it has begun. CreatePlayable gives the player a behaviour that holds a reference to its
 * asset and writes the results there, so a test can read them from the clip it created.
 */
using Tessamoor.Engine.Timeline;

namespace Tessamoor.Engine.Tests.Timeline;

/// <summary>A custom clip whose behaviour writes "tag.play", "tag.frame@local", "tag.pause" (or "tag.stop") into a journal.</summary>
public sealed class JournalClip(List<string> journal, string tag) : PlayableAsset
{
    /// <summary>
    /// The list belongs to the caller; clips that share it record their order relative to each
    /// other.
    /// </summary>
    public List<string> Journal { get; } = journal;

    public string Tag { get; } = tag;

    /// <summary>
    /// Runs after the frame entry is written, so an action that throws still leaves that entry
    /// behind.
    /// </summary>
    public Action? OnFrame { get; set; }

    public override PlayableBehaviour CreatePlayable(TimelinePlayer owner) => new Behaviour(this);

    private sealed class Behaviour(JournalClip asset) : PlayableBehaviour
    {
        public override void OnBehaviourPlay(in PlayableFrame frame) => asset.Journal.Add($"{asset.Tag}.play");

        public override void ProcessFrame(in PlayableFrame frame)
        {
            asset.Journal.Add($"{asset.Tag}.frame@{frame.LocalTime:0.###}");
            asset.OnFrame?.Invoke();
        }

        /// <summary>
        /// PlayerStopping separates a clip cut off because the whole player stops from one that the
        /// timeline has merely passed.
        /// </summary>
        public override void OnBehaviourPause(in PlayableFrame frame) => asset.Journal.Add(frame.PlayerStopping ? $"{asset.Tag}.stop" : $"{asset.Tag}.pause");

        public override void OnPlayerPause() => asset.Journal.Add($"{asset.Tag}.player-paused");

        public override void OnPlayerResume() => asset.Journal.Add($"{asset.Tag}.player-resumed");
    }
}

/// <summary>Starts one "glide" when its clip begins and nothing more until it begins again, as the level's focus clip does.</summary>
public sealed class GlideClip : PlayableAsset
{
    public int Glides { get; private set; }

    public override PlayableBehaviour CreatePlayable(TimelinePlayer owner) => new Behaviour(this);

    private sealed class Behaviour(GlideClip asset) : PlayableBehaviour
    {
        /// <summary>
        /// Cleared by each start and set by the first frame after it, so a loop that starts the
        /// clip twice counts two glides.
        /// </summary>
        private bool _started;

        public override void OnBehaviourPlay(in PlayableFrame frame) => _started = false;

        public override void ProcessFrame(in PlayableFrame frame)
        {
            if (!_started)
            {
                _started = true;
                asset.Glides++;
            }
        }
    }
}

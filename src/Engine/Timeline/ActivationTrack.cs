/*
 * Sets the bound scene object active or inactive from the number of clips running at the current
 * time. CreateMixer makes a mixer that records the object's state at playback start, switches it
 * at each evaluation and applies PostPlaybackState at the stop. Start must come before the first
 * evaluation, or Revert would restore a state the track itself had set.
 */
using Tessamoor.Engine.Core;

namespace Tessamoor.Engine.Timeline;

/// <summary>Keeps its bound object active exactly while the time is inside one of its clips.</summary>
public sealed class ActivationTrack(string name = "Activation Track") : TrackAsset(name)
{
    public PostPlaybackState PostPlaybackState { get; set; } = PostPlaybackState.LeaveAsIs;

    public override Type BindingType => typeof(SceneObject);

    public TimelineClip AddActiveClip(double start, double duration) => CreateClip(new ActivationClip(), start, duration, "Active");

    protected override bool Accepts(PlayableAsset asset) => asset is ActivationClip;

    public override PlayableAsset CreateDefaultClip() => new ActivationClip();

    /// <summary>
    /// PostPlaybackState is copied into the mixer here, so changing it later affects only mixers
    /// made afterwards. Without a bound object there is no mixer.
    /// </summary>
    protected internal override TrackMixer? CreateMixer(object? binding, TimelinePlayer player) =>
        binding is SceneObject target ? new Mixer(target, PostPlaybackState) : null;

    private sealed class Mixer(SceneObject target, PostPlaybackState post) : TrackMixer
    {
        private bool _activeBefore;

        public override void OnPlaybackStart() => _activeBefore = target.ActiveSelf;

        public override void Evaluate(double time, int activeClipCount)
        {
            if (EngineObject.IsAlive(target))
            {
                // Overlapping clips give a count above 1 and still mean active.
                target.SetActive(activeClipCount > 0);
            }
        }

        public override void OnPlaybackStop()
        {
            if (!EngineObject.IsAlive(target))
            {
                return;
            }

            // LeaveAsIs has no case, so the state set by the last Evaluate remains.
            switch (post)
            {
                case PostPlaybackState.Active:
                    target.SetActive(true);
                    break;
                case PostPlaybackState.Inactive:
                    target.SetActive(false);
                    break;
                case PostPlaybackState.Revert:
                    target.SetActive(_activeBefore);
                    break;
            }
        }
    }
}

/*
 * Turns moves of timeline time into clip and mixer callbacks for one playback. The constructor
 * fixes the unmuted tracks, their bindings, behaviours and the timeline's length; the player then
 * calls Start, Sweep for each move, and Stop. Sweep compares each run's Active flag with where the
 * new time falls, sorts the resulting events and carries them out, then processes the running
 * clips and evaluates the mixers. Begin sets Active and End clears it, which is how EndAll, Pause
 * and Resume know whom to call. Exceptions from clips and mixers are logged, and the rest go on.
 */
using Tessamoor.Engine.Logging;

namespace Tessamoor.Engine.Timeline;

/// <summary>
/// One playback of a timeline by one player: a behaviour per clip, whether each clip is running, and the sweep that
/// moves time and tells every clip it starts, is inside, or ends, in time order.
/// </summary>
internal sealed class TimelineInstance
{
    /// <summary>
    /// A clip's End is a floating-point sum and can fall just short of the timeline's end: 0.1 +
    /// 0.7 gives 0.7999999999999999, which must still count as reaching 0.8.
    /// </summary>
    private const double EndTolerance = 1e-9;

    private readonly TimelinePlayer _player;
    private readonly TrackRun[] _tracks;
    private readonly List<ClipEvent> _events = [];
    private readonly double _duration;

    public TimelineInstance(TimelinePlayer player, TimelineAsset asset)
    {
        _player = player;
        // Read once, so a later change to the asset's length takes effect only in a new instance.
        _duration = asset.Duration;
        var tracks = new List<TrackRun>();
        foreach (var track in asset.Tracks)
        {
            if (track.Muted)
            {
                continue;
            }

            var binding = player.ResolveBinding(track);
            var clips = track.Clips.OrderBy(c => c.Start).Select(c => new ClipRun(c, MakeBehaviour(c))).ToArray();
            TrackMixer? mixer = null;
            try
            {
                mixer = track.CreateMixer(binding, player);
            }
            catch (Exception ex)
            {
                // The mixer stays null after a failure, and the track's clips still run without
                // it.
                Log.Exception(ex, player, $"track {track.Name}");
            }

            tracks.Add(new TrackRun(track, binding, clips, mixer));
        }

        _tracks = [.. tracks];
    }

    public double Duration => _duration;

    public void Start()
    {
        // Runs before the first Sweep, so a mixer can record its object's state before Evaluate
        // changes it.
        foreach (var track in _tracks)
        {
            Guard(track.Mixer, static m => m.OnPlaybackStart(), "start");
        }
    }

    /// <summary>
    /// Moves from <paramref name="from"/> to <paramref name="to"/>. Clips wholly inside the step are played and ended in
    /// order. <paramref name="fromInclusive"/> lets a clip that begins exactly at <paramref name="from"/> count as crossed
    /// (after a loop restart); <paramref name="holdingEnd"/> keeps clips that end with the timeline running at its end.
    /// </summary>
    public void Sweep(double from, double to, double delta, bool fromInclusive, bool holdingEnd)
    {
        _events.Clear();
        var order = 0;
        foreach (var track in _tracks)
        {
            foreach (var run in track.Clips)
            {
                var clip = run.Clip;
                var inside = IsInside(clip, to, holdingEnd);
                // The start is normally exclusive because the previous step already handled its
                // own end. Moving from 2 to 2.5 skips a clip at 2, unless a jump or loop restart
                // made 2 a fresh position.
                var startsInStep = (fromInclusive ? from <= clip.Start : from < clip.Start) && clip.Start <= to;
                if (!run.Active && inside)
                {
                    _events.Add(new ClipEvent(clip.Start, 1, order++, track, run, EventKind.Begin));
                }
                else if (run.Active && !inside)
                {
                    // Usually the clip's own end; after a jump back before the clip, the new time
                    // is the smaller.
                    _events.Add(new ClipEvent(Math.Min(clip.End, to), 0, order++, track, run, EventKind.End));
                }
                else if (!run.Active && startsInStep)
                {
                    // A clip without length needs a single event: separate begin and end events
                    // would share one time, and the end would sort first.
                    if (clip.Duration <= 0)
                    {
                        _events.Add(new ClipEvent(clip.Start, 1, order++, track, run, EventKind.Cross));
                    }
                    else
                    {
                        _events.Add(new ClipEvent(clip.Start, 1, order++, track, run, EventKind.Begin));
                        // For a clip [1, 2) and a step from 0.5 to 2.5, this yields Begin at 1 and
                        // CrossEnd at 2, so a neighbour starting at 2 begins after it.
                        _events.Add(new ClipEvent(clip.End, 0, order++, track, run, EventKind.CrossEnd));
                    }
                }
            }
        }

        _events.Sort(static (a, b) =>
        {
            var byTime = a.Time.CompareTo(b.Time);
            if (byTime != 0)
            {
                return byTime;
            }

            // At one moment a clip ends before its neighbour begins.
            var byRank = a.Rank.CompareTo(b.Rank);
            // List.Sort is not stable, so Order settles ties by track, then by clip start.
            return byRank != 0 ? byRank : a.Order.CompareTo(b.Order);
        });

        foreach (var e in _events)
        {
            var clip = e.Run.Clip;
            switch (e.Kind)
            {
                case EventKind.Begin:
                    // A clip entered during the step begins at its ClipIn. One joined part-way
                    // begins further in: from 5 with a start of 3 gives 2 plus ClipIn.
                    Begin(e.Track, e.Run, LocalTime(clip, Math.Max(from, clip.Start)), delta);
                    break;
                case EventKind.End:
                    End(e.Track, e.Run, LocalTime(clip, Math.Min(to, clip.End)), delta, stopping: false);
                    break;
                case EventKind.CrossEnd:
                    // The clip is no longer running when the loop below processes clips, so it
                    // gets its one ProcessFrame here, at its last moment.
                    Process(e.Track, e.Run, clip.Duration + clip.ClipIn, delta);
                    End(e.Track, e.Run, clip.Duration + clip.ClipIn, delta, stopping: false);
                    break;
                case EventKind.Cross:
                    Begin(e.Track, e.Run, clip.ClipIn, delta);
                    Process(e.Track, e.Run, clip.ClipIn, delta);
                    End(e.Track, e.Run, clip.ClipIn, delta, stopping: false);
                    break;
            }
        }

        foreach (var track in _tracks)
        {
            // Counted after all events, so the mixer sees the clips running at the new time,
            // including those whose behaviour could not be made.
            var active = 0;
            foreach (var run in track.Clips)
            {
                if (run.Active)
                {
                    active++;
                    Process(track, run, LocalTime(run.Clip, to), delta);
                }
            }

            if (track.Mixer is { } mixer)
            {
                try
                {
                    mixer.Evaluate(to, active);
                }
                catch (Exception ex)
                {
                    Log.Exception(ex, _player, $"track {track.Track.Name}");
                }
            }
        }
    }

    /// <summary>Ends every running clip, in track and time order.</summary>
    public void EndAll(double time, bool stopping)
    {
        foreach (var track in _tracks)
        {
            foreach (var run in track.Clips)
            {
                if (run.Active)
                {
                    End(track, run, LocalTime(run.Clip, time), 0, stopping);
                }
            }
        }
    }

    public void Stop(double time)
    {
        // Clips end before the mixers stop, so a mixer has the last word on its object, as with an
        // activation track's PostPlaybackState.
        EndAll(time, stopping: true);
        foreach (var track in _tracks)
        {
            Guard(track.Mixer, static m => m.OnPlaybackStop(), "stop");
        }
    }

    public void Pause() => ForActive(static b => b.OnPlayerPause());

    public void Resume() => ForActive(static b => b.OnPlayerResume());

    private bool IsInside(TimelineClip clip, double time, bool holdingEnd)
    {
        if (time < clip.Start)
        {
            return false;
        }

        // A time at the timeline's end is outside the half-open clip, so holdingEnd keeps clips
        // that reach that end running.
        return time < clip.End || (holdingEnd && clip.End >= _duration - EndTolerance);
    }

    /// <summary>
    /// With start 3, duration 2 and ClipIn 0.5, time 4 gives 1.5, and time 9 is clamped to 2.5.
    /// </summary>
    private static double LocalTime(TimelineClip clip, double time) => Math.Clamp(time - clip.Start, 0, clip.Duration) + clip.ClipIn;

    private PlayableFrame Frame(TrackRun track, ClipRun run, double localTime, double delta, bool stopping) =>
        new(_player, run.Clip, track.Binding, localTime, 1f, delta, stopping);

    private void Begin(TrackRun track, ClipRun run, double localTime, double delta)
    {
        // Set before the callback, so if OnBehaviourPlay stops the player, EndAll finds this clip
        // running and ends it.
        run.Active = true;
        var frame = Frame(track, run, localTime, delta, false);
        Call(run, in frame, static (b, f) => b.OnBehaviourPlay(in f), "OnBehaviourPlay");
    }

    private void Process(TrackRun track, ClipRun run, double localTime, double delta)
    {
        var frame = Frame(track, run, localTime, delta, false);
        Call(run, in frame, static (b, f) => b.ProcessFrame(in f), "ProcessFrame");
    }

    private void End(TrackRun track, ClipRun run, double localTime, double delta, bool stopping)
    {
        // Cleared before the callback, so a stop made from inside it does not end the clip a
        // second time.
        run.Active = false;
        var frame = Frame(track, run, localTime, delta, stopping);
        Call(run, in frame, static (b, f) => b.OnBehaviourPause(in f), "OnBehaviourPause");
    }

    private void ForActive(Action<PlayableBehaviour> call)
    {
        foreach (var track in _tracks)
        {
            foreach (var run in track.Clips)
            {
                if (run.Active && run.Behaviour is { } behaviour)
                {
                    try
                    {
                        call(behaviour);
                    }
                    catch (Exception ex)
                    {
                        Log.Exception(ex, _player, run.Clip.DisplayName);
                    }
                }
            }
        }
    }

    // One faulty clip must not stop the others or the player.
    private void Call(ClipRun run, in PlayableFrame frame, Action<PlayableBehaviour, PlayableFrame> call, string what)
    {
        // CreatePlayable threw for this clip; it still starts and ends, but nobody is called.
        if (run.Behaviour is null)
        {
            return;
        }

        try
        {
            call(run.Behaviour, frame);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, _player, $"{run.Clip.DisplayName}.{what}");
        }
    }

    private void Guard(TrackMixer? mixer, Action<TrackMixer> call, string what)
    {
        if (mixer is null)
        {
            return;
        }

        try
        {
            call(mixer);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, _player, $"track mixer {what}");
        }
    }

    private PlayableBehaviour? MakeBehaviour(TimelineClip clip)
    {
        try
        {
            return clip.Asset.CreatePlayable(_player);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, _player, $"{clip.DisplayName}.CreatePlayable");
            // A null behaviour keeps the clip in its track, where it still counts as active for
            // the mixer.
            return null;
        }
    }

    private enum EventKind
    {
        Begin,
        End,
        CrossEnd,
        Cross,
    }

    /// <summary>
    /// Rank is 0 for ends and 1 for begins and zero-length crossings; it decides between events at
    /// equal times.
    /// </summary>
    private readonly record struct ClipEvent(double Time, int Rank, int Order, TrackRun Track, ClipRun Run, EventKind Kind);

    private sealed class ClipRun(TimelineClip clip, PlayableBehaviour? behaviour)
    {
        public TimelineClip Clip { get; } = clip;

        public PlayableBehaviour? Behaviour { get; } = behaviour;

        public bool Active { get; set; }
    }

    private sealed record TrackRun(TrackAsset Track, object? Binding, ClipRun[] Clips, TrackMixer? Mixer);
}

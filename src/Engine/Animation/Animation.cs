using Tessamoor.Engine.Core;
using Tessamoor.Engine.Logging;
using Tessamoor.Engine.Loop;

namespace Tessamoor.Engine.Animation;

/// <summary>
/// Plays clips on its object and the objects below it, one at a time, with game time, once per frame after Update.
/// <see cref="Play()"/> poses the object at once at the state's current time; time moves from the next frame on.
/// With <see cref="playAutomatically"/> the default clip starts whenever the player is enabled and nothing plays.
/// </summary>
public sealed class Animation : Behaviour, IGameTimePlayer
{
    [SerializeField] private AnimationClip? _clip;
#pragma warning disable IDE0044 // Copies of a template get their own list written by the cloner, which skips readonly fields.
    [SerializeField] private List<AnimationClip> _clips = [];
#pragma warning restore IDE0044
    [SerializeField] private bool _playAutomatically = true;

    private readonly List<AnimationState> _states = [];
    private bool _statesBuilt;

    /// <summary>The default clip, played by <see cref="Play()"/>; setting it also adds it to the player's clips.</summary>
    public AnimationClip? clip
    {
        get => _clip;
        set
        {
            _clip = value;
            if (value is not null && !_clips.Contains(value))
            {
                _clips.Add(value);
                if (_statesBuilt)
                {
                    _states.Add(new AnimationState(value, value.Name));
                }
            }
        }
    }

    public bool playAutomatically
    {
        get => _playAutomatically;
        set => _playAutomatically = value;
    }

    public bool isPlaying
    {
        get
        {
            foreach (var state in States)
            {
                if (state.isPlaying)
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>The state of the clip known by this name, or null.</summary>
    public AnimationState? this[string name]
    {
        get
        {
            foreach (var state in States)
            {
                if (state.name == name)
                {
                    return state;
                }
            }

            return null;
        }
    }

    private List<AnimationState> States
    {
        get
        {
            if (!_statesBuilt)
            {
                _statesBuilt = true;
                if (_clip is not null && !_clips.Contains(_clip))
                {
                    _clips.Insert(0, _clip);
                }

                foreach (var authored in _clips)
                {
                    _states.Add(new AnimationState(authored, authored.Name));
                }
            }

            return _states;
        }
    }

    public int GetClipCount() => States.Count;

    /// <summary>Adds a clip under a name of its own; a name already taken is replaced.</summary>
    public void AddClip(AnimationClip newClip, string newName)
    {
        ArgumentNullException.ThrowIfNull(newClip);
        ArgumentNullException.ThrowIfNull(newName);
        var states = States;
        states.RemoveAll(s => s.name == newName);
        states.Add(new AnimationState(newClip, newName));
    }

    /// <summary>Plays the default clip.</summary>
    public bool Play()
    {
        if (_clip is null)
        {
            Log.Warning($"Animation on {Name} has no default clip to play.", this);
            return false;
        }

        var state = StateOf(_clip);
        if (state is null)
        {
            // Its state was replaced by a clip added under the same name.
            state = new AnimationState(_clip, _clip.Name);
            States.Add(state);
        }

        return Play(state);
    }

    /// <summary>Plays the named state from where it stands and stops every other; a state that ran out starts over.</summary>
    public bool Play(string animation)
    {
        var state = this[animation];
        if (state is null)
        {
            Log.Warning($"Animation on {Name} has no clip named {animation}.", this);
            return false;
        }

        return Play(state);
    }

    public bool IsPlaying(string animation) => this[animation]?.isPlaying ?? false;

    private bool Play(AnimationState state)
    {
        if (!IsActiveAndEnabled)
        {
            Log.Warning($"Animation on {Name} is not active and cannot play.", this);
            return false;
        }

        foreach (var other in States)
        {
            if (!ReferenceEquals(other, state) && other.isPlaying)
            {
                other.Halt(rewind: true);
            }
        }

        state.Start(GameTimeDriver<Animation>.Current?.FrameCount ?? -1);
        state.Sample(Transform);
        return true;
    }

    /// <summary>Stops every state and rewinds it to its start; the pose stays as it was last sampled.</summary>
    public void Stop()
    {
        foreach (var state in States)
        {
            state.Halt(rewind: true);
        }
    }

    public void Stop(string animation) => this[animation]?.Halt(rewind: true);

    /// <summary>Poses the object as the playing states have it now, without moving time.</summary>
    public void Sample()
    {
        foreach (var state in States)
        {
            if (state.isPlaying)
            {
                state.Sample(Transform);
            }
        }
    }

    void IGameTimePlayer.Tick(float deltaTime, long frame) => Tick(deltaTime, frame);

    internal void Tick(float delta, long frame)
    {
        var states = _states;
        for (var i = 0; i < states.Count; i++)
        {
            var state = states[i];
            if (state.isPlaying && state.HeldFrame != frame)
            {
                state.Advance(delta, Transform);
            }
        }
    }

    protected override void OnEnable()
    {
        GameTimeDriver<Animation>.Current?.Add(this);
        if (_playAutomatically && _clip is not null && !isPlaying)
        {
            Play();
        }
    }

    protected override void OnDisable() => GameTimeDriver<Animation>.Current?.Remove(this);

    protected override void OnDestroy() => Stop();

    protected internal override void OnFieldsRestored()
    {
        _states.Clear();
        _statesBuilt = false;
    }

    private AnimationState? StateOf(AnimationClip wanted)
    {
        foreach (var state in States)
        {
            if (ReferenceEquals(state.clip, wanted))
            {
                return state;
            }
        }

        return null;
    }
}

/*
 * Ticks the players registered with one game loop in its Update phase, handing each the same delta
 * and frame number. Current creates the driver on first use for the running loop, and the
 * constructor hooks Advance into that loop. Add and Remove change only the player list, while
 * Advance walks a copy.
 */
using System.Runtime.CompilerServices;
using Tessamoor.Engine.Loop;

namespace Tessamoor.Engine.Animation;

/// <summary>Advances the enabled clip players of one loop with game time, after the behaviours' Update and the tweens.</summary>
internal sealed class AnimationDriver
{
    /// <summary>
    /// Weak keys let a loop and its driver be collected together, although the driver refers back
    /// to the loop.
    /// </summary>
    private static readonly ConditionalWeakTable<GameLoop, AnimationDriver> Drivers = new();

    private readonly GameLoop _loop;
    private readonly List<Animation> _players = [];
    private readonly List<Animation> _batch = [];

    private AnimationDriver(GameLoop loop)
    {
        _loop = loop;
        loop.AddPhaseHandler(FramePhase.Update, Advance);
    }

    public static AnimationDriver? Current => GameLoop.Current is { } loop ? Drivers.GetValue(loop, static l => new AnimationDriver(l)) : null;

    public long FrameCount => _loop.Clock.FrameCount;

    public void Add(Animation player)
    {
        if (!_players.Contains(player))
        {
            _players.Add(player);
        }
    }

    public void Remove(Animation player) => _players.Remove(player);

    private void Advance()
    {
        if (_players.Count == 0)
        {
            return;
        }

        // Setters may enable, disable or destroy players.
        _batch.AddRange(_players);
        var delta = _loop.Clock.DeltaTime;
        var frame = _loop.Clock.FrameCount;
        // A player removed during this pass is still ticked in it; one added waits for the next.
        for (var i = 0; i < _batch.Count; i++)
        {
            _batch[i].Tick(delta, frame);
        }

        _batch.Clear();
    }
}

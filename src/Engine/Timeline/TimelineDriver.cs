/*
 * Ticks the registered players of one game loop in its Update phase. Current finds the running
 * loop's driver or creates it, and the constructor hooks Advance into that loop. Add and Remove
 * edit the list that Advance copies before ticking.
 */
using System.Runtime.CompilerServices;
using Tessamoor.Engine.Loop;

namespace Tessamoor.Engine.Timeline;

/// <summary>Advances the enabled players of one loop with game time, after the behaviours' Update.</summary>
internal sealed class TimelineDriver
{
    /// <summary>
    /// Keys are held weakly, so an entry does not keep its loop alive.
    /// </summary>
    private static readonly ConditionalWeakTable<GameLoop, TimelineDriver> Drivers = new();

    private readonly GameLoop _loop;
    private readonly List<TimelinePlayer> _players = [];
    private readonly List<TimelinePlayer> _batch = [];

    private TimelineDriver(GameLoop loop)
    {
        _loop = loop;
        loop.AddPhaseHandler(FramePhase.Update, Advance);
    }

    public static TimelineDriver? Current => GameLoop.Current is { } loop ? Drivers.GetValue(loop, static l => new TimelineDriver(l)) : null;

    public long FrameCount => _loop.Clock.FrameCount;

    public void Add(TimelinePlayer player)
    {
        if (!_players.Contains(player))
        {
            _players.Add(player);
        }
    }

    public void Remove(TimelinePlayer player) => _players.Remove(player);

    private void Advance()
    {
        if (_players.Count == 0)
        {
            return;
        }

        // Clip callbacks may enable, disable or destroy players.
        _batch.AddRange(_players);
        var delta = _loop.Clock.DeltaTime;
        var frame = _loop.Clock.FrameCount;
        // Walking the copy means a player added during the pass waits for the next one, while one
        // removed still gets this Tick.
        foreach (var player in _batch)
        {
            player.Tick(delta, frame);
        }

        _batch.Clear();
    }
}

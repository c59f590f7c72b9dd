namespace Tessamoor.Engine.Loop;

/// <summary>A player that moves with scaled game time once per frame.</summary>
internal interface IGameTimePlayer
{
    void Tick(float deltaTime, long frame);
}

/// <summary>
/// Advances the enabled players of one kind, of one loop, with scaled game time in the Update phase, after the
/// behaviours' Update. One driver per loop and kind, created on first use and kept in <see cref="LoopServices"/>.
/// </summary>
internal sealed class GameTimeDriver<T>
    where T : class, IGameTimePlayer
{
    private readonly GameLoop _loop;
    private readonly List<T> _players = [];
    private readonly List<T> _batch = [];

    internal GameTimeDriver(GameLoop loop)
    {
        _loop = loop;
        loop.AddPhaseHandler(FramePhase.Update, Advance);
    }

    public static GameTimeDriver<T>? Current => GameLoop.Current?.Services.Driver<T>();

    public long FrameCount => _loop.Clock.FrameCount;

    public void Add(T player)
    {
        if (!_players.Contains(player))
        {
            _players.Add(player);
        }
    }

    public void Remove(T player) => _players.Remove(player);

    private void Advance()
    {
        if (_players.Count == 0)
        {
            return;
        }

        // A player's callbacks may enable, disable or destroy players.
        _batch.AddRange(_players);
        var delta = _loop.Clock.DeltaTime;
        var frame = _loop.Clock.FrameCount;
        for (var i = 0; i < _batch.Count; i++)
        {
            _batch[i].Tick(delta, frame);
        }

        _batch.Clear();
    }
}

/*
 * Checks that GameManager keeps input off while at least one integer lock key is held, and that
 * its static Instance follows the component's life. Each case replays a string of lock steps on a
 * fresh manager, then reads the flag of both the manager and the event system.
 */
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Events;
using Tessamoor.Game.Core;

namespace Tessamoor.Game.Tests.Core;

public sealed class GameManagerLockTests : IDisposable
{
    private readonly GameHost _game = new();
    private readonly EventSystem _eventSystem = new SceneObject("EventSystem").AddComponent<EventSystem>();
    private readonly GameManager _manager = new SceneObject("GameManager").AddComponent<GameManager>();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Locks act as a set of keys, not a count: "+5 +5 -5" ends enabled because one removal clears
    /// a key added twice, while "+5 +7 -5" still holds 7. Removing a key that is not held, as in
    /// "-3", changes nothing.
    /// </summary>
    public static TheoryData<string, bool> Sequences => new()
    {
        { "+5 +5 -5", true },
        { "+5 +7 -5", false },
        { "+5 +7 -5 -7", true },
        { "-3", true },
        { "+2147483647", false },
        { "+1 -2", false },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void Input_is_enabled_exactly_while_no_lock_is_held(string steps, bool enabled)
    {
        foreach (var step in steps.Split(' '))
        {
            var key = int.Parse(step[1..], System.Globalization.CultureInfo.InvariantCulture);
            if (step[0] == '+')
            {
                _manager.AddEventLock(key);
            }
            else
            {
                _manager.RemoveEventLock(key);
            }
        }

        Assert.Equal(enabled, _manager.InputEnabled);
        Assert.Equal(enabled, _eventSystem.Enabled);
    }

    [Fact]
    public void The_manager_is_the_instance_while_it_lives()
    {
        Assert.Same(_manager, GameManager.Instance);

        EngineObject.DestroyImmediate(_manager.SceneObject);

        Assert.Null(GameManager.Instance);
    }
}

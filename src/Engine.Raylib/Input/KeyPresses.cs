using Raylib_cs;

namespace Tessamoor.Engine.Raylib.Input;

/// <summary>
/// The keys that went down since the last poll, from raylib's queue of presses. raylib's key levels miss a key
/// pressed and released between two polls (what a quick tap or a script sends); the queue keeps every press.
/// </summary>
internal sealed class KeyPresses
{
    private readonly HashSet<KeyboardKey> _pressed = [];

    /// <summary>Takes the presses of the last poll in place of the ones before.</summary>
    public void Read()
    {
        _pressed.Clear();
        for (var key = RL.GetKeyPressed(); key != 0; key = RL.GetKeyPressed())
            _pressed.Add((KeyboardKey)key);
    }

    public bool Pressed(KeyboardKey key) => _pressed.Contains(key);

    /// <summary>
    /// Down at some moment since the last poll: down now, pressed and already up again, or let go only now (a chord's
    /// modifier whose press came a poll before its key's).
    /// </summary>
    public bool DownSinceLastPoll(KeyboardKey key) => RL.IsKeyDown(key) || _pressed.Contains(key) || RL.IsKeyReleased(key);

    /// <summary>Down now, or pressed since the last poll and already up again.</summary>
    public bool DownOrTapped(KeyboardKey key) => RL.IsKeyDown(key) || _pressed.Contains(key);
}

using Raylib_cs;

namespace Tessamoor.Engine.Raylib.Input;

/// <summary>
/// The keys that went down since the last poll, from raylib's queue of presses. raylib's key levels miss a key
/// pressed and released between two polls (what a quick tap or a script sends); the queue keeps every press.
/// </summary>
internal sealed class KeyPresses
{
    private readonly HashSet<KeyboardKey> _pressed = [];
    private bool _altAtLastRead;
    private bool _altBefore;

    /// <summary>Takes the presses of the last poll in place of the ones before.</summary>
    public void Read()
    {
        _altBefore = _altAtLastRead;
        _pressed.Clear();
        for (var key = RL.GetKeyPressed(); key != 0; key = RL.GetKeyPressed())
            _pressed.Add((KeyboardKey)key);
        _altAtLastRead = RL.IsKeyDown(KeyboardKey.LeftAlt) || RL.IsKeyDown(KeyboardKey.RightAlt);
    }

    /// <summary>
    /// Alt held for a chord: down now, tapped since the last poll, or down at the poll before, since a quick chord's
    /// Alt may go down in one poll and come up with the chord's key in the next.
    /// </summary>
    public bool AltHeld => _altBefore || DownOrTapped(KeyboardKey.LeftAlt) || DownOrTapped(KeyboardKey.RightAlt);

    public bool Pressed(KeyboardKey key) => _pressed.Contains(key);

    /// <summary>Down now, or pressed since the last poll and already up again.</summary>
    public bool DownOrTapped(KeyboardKey key) => RL.IsKeyDown(key) || _pressed.Contains(key);
}

using Tessamoor.Engine.Core;
using Tessamoor.Engine.Events;
using Tessamoor.Engine.Input;
using Tessamoor.Engine.Loop;

namespace Tessamoor.Game.Core;

/// <summary>
/// Esc is the player's way back wherever they are; a text field that has the keyboard keeps Esc for itself. A press
/// that comes while the game cannot go back yet (a box still rising, a scene still changing) is kept for a moment and
/// acted on as soon as it can be, never dropped in silence.
/// </summary>
public sealed class BackKeyWatcher : Behaviour
{
    /// <summary>How long a press that could not be acted on at once is kept.</summary>
    public const double KeepPressSeconds = 2.5;

    private double _keptUntil = double.NegativeInfinity;

    protected override void Update()
    {
        var input = EventSystem.Current?.Input ?? InputSource.Current;
        var now = GameLoop.Current?.Clock.RealTimeSinceStartup ?? 0d;
        if (input.GetKeyDown(Key.Escape) && !TextFieldHasKeyboard())
        {
            _keptUntil = now + KeepPressSeconds;
        }

        if (now <= _keptUntil && BackNavigation.Back())
        {
            _keptUntil = double.NegativeInfinity;
        }
    }

    private static bool TextFieldHasKeyboard() => Engine.UI.InputField.Focused is not null;
}

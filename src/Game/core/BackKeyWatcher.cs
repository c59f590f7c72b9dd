using Tessamoor.Engine.Core;
using Tessamoor.Engine.Events;
using Tessamoor.Engine.Input;

namespace Tessamoor.Game.Core;

/// <summary>Esc is the player's way back wherever they are; a text field that has the keyboard keeps Esc for itself.</summary>
public sealed class BackKeyWatcher : Behaviour
{
    protected override void Update()
    {
        var input = EventSystem.Current?.Input ?? InputSource.Current;
        if (input.GetKeyDown(Key.Escape) && !TextFieldHasKeyboard())
        {
            BackNavigation.Back();
        }
    }

    private static bool TextFieldHasKeyboard() => Engine.UI.InputField.Focused is not null;
}

using Tessamoor.Engine.Core;
using Tessamoor.Engine.Input;

namespace Tessamoor.Engine.UI;

/// <summary>One frame of keyboard input for text entry, as plain values the input source fills.</summary>
public readonly record struct UiKeyboardFrame(
    string? Typed = null,
    int Backspaces = 0,
    int Deletes = 0,
    int CaretMoves = 0,
    bool Home = false,
    bool End = false,
    bool Submit = false,
    bool Cancel = false,
    string? Pasted = null);

/// <summary>Hands the frame's keyboard input to the focused field; the input source calls it once per frame.</summary>
public static class UiKeyboardRouter
{
    /// <summary>Applies the frame to the focused field; false when no field has the keyboard.</summary>
    public static bool Deliver(in UiKeyboardFrame frame)
    {
        var field = InputField.Focused;
        if (field is null || !field.IsActiveAndEnabled)
        {
            return false;
        }

        for (var i = 0; i < frame.Backspaces; i++)
        {
            field.Backspace();
        }

        for (var i = 0; i < frame.Deletes; i++)
        {
            field.Delete();
        }

        if (frame.Home)
        {
            field.MoveCaretToStart();
        }

        if (frame.End)
        {
            field.MoveCaretToEnd();
        }

        if (frame.CaretMoves != 0)
        {
            field.MoveCaret(frame.CaretMoves);
        }

        if (!string.IsNullOrEmpty(frame.Typed))
        {
            field.InsertText(frame.Typed);
        }

        if (!string.IsNullOrEmpty(frame.Pasted))
        {
            field.Paste(frame.Pasted);
        }

        if (frame.Submit)
        {
            field.Submit();
        }
        else if (frame.Cancel)
        {
            field.Blur();
        }

        return true;
    }

    /// <summary>
    /// Reads the frame's text entry from the input source: typed text, the editing keys, Ctrl+V from its clipboard; a
    /// press of the pointer outside the focused field takes the keyboard away.
    /// </summary>
    public static bool Deliver(InputSource input)
    {
        ArgumentNullException.ThrowIfNull(input);
        var field = InputField.Focused;
        if (field is null)
        {
            return false;
        }

        if (input.GetButtonDown(PointerButtons.Left) && !RectTransformUtility.RectangleContainsScreenPoint(field.RectTransform, input.PointerPosition))
        {
            field.Blur();
            return false;
        }

        var paste = input.ControlHeld && input.GetKeyDown(Key.V);
        var typed = input.TypedTextSpan.Length > 0 && !paste ? input.TypedText : null;
        var caretMoves = (input.GetKeyDown(Key.Right) ? 1 : 0) - (input.GetKeyDown(Key.Left) ? 1 : 0);
        return Deliver(new UiKeyboardFrame(
            Typed: typed,
            Backspaces: input.GetKeyDown(Key.Backspace) ? 1 : 0,
            Deletes: input.GetKeyDown(Key.Delete) ? 1 : 0,
            CaretMoves: caretMoves,
            Home: input.GetKeyDown(Key.Home),
            End: input.GetKeyDown(Key.End),
            Submit: input.GetKeyDown(Key.Enter),
            Cancel: input.GetKeyDown(Key.Escape),
            Pasted: paste ? input.ClipboardText : null));
    }

    /// <summary>A press anywhere but on the focused field (or inside it) takes the keyboard away.</summary>
    public static void NotifyPointerDown(SceneObject? pressed)
    {
        var field = InputField.Focused;
        if (field is null)
        {
            return;
        }

        if (pressed is null || !pressed.Transform.IsChildOf(field.Transform))
        {
            field.Blur();
        }
    }
}

/*
 * Drives an InputField through pointer clicks, the keyboard router and its own editing methods,
 * then compares its text, caret, labels and events. The constructor wires the field to a label for
 * the shown text and one for the placeholder, and collects changed and ended texts in two lists.
 * Focus links the tests: the router delivers typed text to the focused field, and
 * InputField.Focused holds one field for all of them.
 */
using System.Numerics;
using Tessamoor.Engine.Events;
using Tessamoor.Engine.UI;

namespace Tessamoor.Engine.Tests.UI;

public sealed class InputFieldTests : IDisposable
{
    private readonly UiScene _ui = new();
    private readonly InputField _field;
    private readonly Label _shown;
    private readonly Label _placeholder;
    private readonly List<string> _values = [];
    private readonly List<string> _ended = [];

    public InputFieldTests()
    {
        _field = _ui.Add<InputField>("name", new Vector2(600f, 100f));
        _field.SceneObject.AddComponent<Image>();
        _shown = _ui.Add<Label>("text", new Vector2(600f, 100f), _field.Transform);
        _placeholder = _ui.Add<Label>("placeholder", new Vector2(600f, 100f), _field.Transform);
        _placeholder.Text = "请输入姓名";
        _field.TextComponent = _shown;
        _field.Placeholder = _placeholder;
        _field.OnValueChangedAsObservable().Subscribe(_values.Add);
        _field.OnEndEditAsObservable().Subscribe(_ended.Add);
    }

    public void Dispose() => _ui.Dispose();

    [Fact]
    public void Typing_goes_to_the_focused_field_at_the_caret()
    {
        // With no field focused, Deliver returns false and the text is lost: it is missing from
        // the recorded values below.
        Assert.False(UiKeyboardRouter.Deliver(new UiKeyboardFrame(Typed: "张")));
        _field.OnPointerClick(new PointerEventData { Button = PointerButton.Left });
        Assert.True(_field.IsFocused);

        UiKeyboardRouter.Deliver(new UiKeyboardFrame(Typed: "张三"));
        // The caret moves before the text goes in: from 2 back to 1, then one character in, which
        // leaves it at 2.
        UiKeyboardRouter.Deliver(new UiKeyboardFrame(CaretMoves: -1, Typed: "小"));

        Assert.Equal("张小三", _field.Text);
        Assert.Equal(2, _field.CaretPosition);
        Assert.Equal("张小三", _shown.Text);
        Assert.False(_placeholder.Enabled);
        Assert.Equal(["张三", "张小三"], _values);
    }

    [Fact]
    public void Backspace_and_delete_remove_whole_characters_around_the_caret()
    {
        _field.Text = "a😀b";
        _field.Focus();
        // The emoji takes two UTF-16 units, so the caret goes from 4 to 3. Backspace must remove
        // both units, which leaves it at 1.
        _field.MoveCaret(-1);

        _field.Backspace();
        Assert.Equal("ab", _field.Text);
        Assert.Equal(1, _field.CaretPosition);

        _field.Delete();
        Assert.Equal("a", _field.Text);

        _field.Backspace();
        _field.Backspace();
        Assert.Equal(string.Empty, _field.Text);
        Assert.True(_placeholder.Enabled);
    }

    [Fact]
    public void A_paste_over_the_character_limit_keeps_what_fits_and_drops_line_breaks()
    {
        _field.CharacterLimit = 18;
        _field.Focus();
        _field.InsertText("1101");

        // Four characters are present, so 14 more fit. The line break is dropped before counting;
        // otherwise it would use up a place and the final X would be cut.
        _field.Paste("0519\n491231002X123");

        Assert.Equal("11010519491231002X", _field.Text);
        Assert.Equal(18, _field.CaretPosition);

        // A full field refuses the character and reports no change, so only the insert and the
        // paste are counted.
        _field.InsertText("9");
        Assert.Equal(2, _values.Count);
    }

    [Fact]
    public void A_limit_never_splits_a_surrogate_pair()
    {
        _field.CharacterLimit = 3;
        _field.Focus();

        // One unit is left after "ab" but the emoji needs two, so it is dropped whole.
        _field.Paste("ab😀");

        Assert.Equal("ab", _field.Text);
    }

    [Fact]
    public void Number_fields_take_digits_only()
    {
        _field.ContentType = InputField.ContentKind.IntegerNumber;
        _field.Focus();

        _field.InsertText("-12a3.4");

        Assert.Equal("-1234", _field.Text);
    }

    [Fact]
    public void Focus_moves_between_fields_and_ending_an_edit_reports_the_text()
    {
        var other = _ui.Add<InputField>("other", new Vector2(100f, 100f));
        _field.Focus();
        _field.InsertText("李四");

        other.Focus();
        Assert.Same(other, InputField.Focused);
        Assert.Equal(["李四"], _ended);

        // The label pressed lies outside the focused field, so focus is cleared; a pointer press
        // alone doesn't focus the label's own field.
        UiKeyboardRouter.NotifyPointerDown(_shown.SceneObject);
        Assert.Null(InputField.Focused);

        _field.Interactable = false;
        _field.Focus();
        Assert.False(_field.IsFocused);
    }

    [Fact]
    public void A_password_field_shows_one_star_per_character()
    {
        _field.ContentType = InputField.ContentKind.Password;
        _field.Text = "密码1";

        Assert.Equal("***", _shown.Text);
        Assert.Equal("密码1", _field.Text);
    }
}

using System.Text;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Events;

namespace Tessamoor.Engine.UI;

/// <summary>
/// A one-line text entry: typed and pasted text goes in at the caret, up to the character limit, and shows in its
/// label (with a placeholder while empty). One field has the keyboard at a time; a click on it takes the keyboard.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler
{
    public enum ContentKind
    {
        Standard,
        IntegerNumber,
        Alphanumeric,

        /// <summary>Shown as asterisks.</summary>
        Password,
    }

    private static InputField? _focused;

    [SerializeField]
    private string _text = string.Empty;

    [SerializeField]
    private int _characterLimit;

    [SerializeField]
    private ContentKind _contentType;

    [SerializeField]
    private Label? _textComponent;

    [SerializeField]
    private Graphic? _placeholder;

    [SerializeField]
    private bool _readOnly;

    private readonly StringBuilder _edit = new();
    private int _caret;

    static InputField()
    {
        StaticState.Register(nameof(InputField), () => _focused = null);
    }

    /// <summary>The field that has the keyboard, if any.</summary>
    public static InputField? Focused => _focused is not null && EngineObject.IsAlive(_focused) ? _focused : null;

    public string Text
    {
        get => _text;
        set => SetText(value ?? string.Empty, notify: true);
    }

    /// <summary>Most UTF-16 units the text may hold; 0 for no limit.</summary>
    public int CharacterLimit
    {
        get => _characterLimit;
        set
        {
            _characterLimit = Math.Max(0, value);
            if (_characterLimit > 0 && _text.Length > _characterLimit)
            {
                SetText(_text[..CutPoint(_text, _characterLimit)], notify: true);
            }
        }
    }

    public ContentKind ContentType
    {
        get => _contentType;
        set
        {
            _contentType = value;
            Refresh();
        }
    }

    public Label? TextComponent
    {
        get => _textComponent;
        set
        {
            _textComponent = value;
            Refresh();
        }
    }

    public Graphic? Placeholder
    {
        get => _placeholder;
        set
        {
            _placeholder = value;
            Refresh();
        }
    }

    public bool ReadOnly
    {
        get => _readOnly;
        set => _readOnly = value;
    }

    /// <summary>Caret index in UTF-16 units, 0 to the text's length.</summary>
    public int CaretPosition
    {
        get => _caret;
        set => _caret = SnapToBoundary(_text, Math.Clamp(value, 0, _text.Length));
    }

    public bool IsFocused => Focused == this;

    public UiEvent<string> OnValueChanged { get; } = new();

    /// <summary>Raised with the text when the field loses the keyboard.</summary>
    public UiEvent<string> OnEndEdit { get; } = new();

    /// <summary>Raised with the text when the player confirms (Enter).</summary>
    public UiEvent<string> OnSubmit { get; } = new();

    public IObservable<string> OnValueChangedAsObservable() => OnValueChanged.AsObservable();

    public IObservable<string> OnEndEditAsObservable() => OnEndEdit.AsObservable();

    /// <summary>Takes the keyboard (from any other field) with the caret at the end.</summary>
    public void Focus()
    {
        if (!IsActiveAndEnabled || !IsInteractable())
        {
            return;
        }

        if (Focused is { } other && other != this)
        {
            other.Blur();
        }

        _focused = this;
        _caret = _text.Length;
    }

    public void Blur()
    {
        if (Focused != this)
        {
            return;
        }

        _focused = null;
        OnEndEdit.Invoke(_text);
    }

    /// <summary>Inserts at the caret what fits the limit and the content type; line breaks and control characters are dropped.</summary>
    public void InsertText(string typed)
    {
        if (string.IsNullOrEmpty(typed) || _readOnly)
        {
            return;
        }

        _edit.Clear();
        for (var i = 0; i < typed.Length; i++)
        {
            var c = typed[i];
            if (char.IsHighSurrogate(c) && i + 1 < typed.Length && char.IsLowSurrogate(typed[i + 1]))
            {
                if (_contentType is ContentKind.Standard or ContentKind.Password)
                {
                    _edit.Append(c).Append(typed[i + 1]);
                }

                i++;
                continue;
            }

            if (Accepts(c))
            {
                _edit.Append(c);
            }
        }

        var room = _characterLimit > 0 ? _characterLimit - _text.Length : int.MaxValue;
        if (room <= 0 || _edit.Length == 0)
        {
            return;
        }

        var insert = _edit.ToString();
        if (insert.Length > room)
        {
            insert = insert[..CutPoint(insert, room)];
        }

        if (insert.Length == 0)
        {
            return;
        }

        var caret = _caret;
        SetText(_text.Insert(caret, insert), notify: true);
        _caret = caret + insert.Length;
    }

    /// <summary>Pasting is typing the clipboard's text at once.</summary>
    public void Paste(string clipboard) => InsertText(clipboard);

    /// <summary>Deletes the character before the caret (both halves of a surrogate pair).</summary>
    public void Backspace()
    {
        if (_readOnly || _caret == 0)
        {
            return;
        }

        var start = _caret - 1;
        if (start > 0 && char.IsLowSurrogate(_text[start]) && char.IsHighSurrogate(_text[start - 1]))
        {
            start--;
        }

        var caret = start;
        SetText(_text.Remove(start, _caret - start), notify: true);
        _caret = caret;
    }

    /// <summary>Deletes the character after the caret.</summary>
    public void Delete()
    {
        if (_readOnly || _caret >= _text.Length)
        {
            return;
        }

        var length = char.IsHighSurrogate(_text[_caret]) && _caret + 1 < _text.Length && char.IsLowSurrogate(_text[_caret + 1]) ? 2 : 1;
        var caret = _caret;
        SetText(_text.Remove(_caret, length), notify: true);
        _caret = caret;
    }

    /// <summary>Moves the caret by whole characters (negative is left).</summary>
    public void MoveCaret(int characters)
    {
        var caret = _caret;
        for (var i = 0; i < Math.Abs(characters); i++)
        {
            if (characters < 0 && caret > 0)
            {
                caret -= caret > 1 && char.IsLowSurrogate(_text[caret - 1]) && char.IsHighSurrogate(_text[caret - 2]) ? 2 : 1;
            }
            else if (characters > 0 && caret < _text.Length)
            {
                caret += char.IsHighSurrogate(_text[caret]) && caret + 1 < _text.Length ? 2 : 1;
            }
        }

        _caret = caret;
    }

    public void MoveCaretToStart() => _caret = 0;

    public void MoveCaretToEnd() => _caret = _text.Length;

    /// <summary>Confirms the entry: raises submit, then gives the keyboard up.</summary>
    public void Submit()
    {
        OnSubmit.Invoke(_text);
        Blur();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left)
        {
            Focus();
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Refresh();
    }

    protected override void OnDisable()
    {
        Blur();
        base.OnDisable();
    }

    protected internal override void OnFieldsRestored()
    {
        base.OnFieldsRestored();
        _caret = Math.Min(_caret, _text.Length);
    }

    private bool Accepts(char c) => !char.IsControl(c) && _contentType switch
    {
        ContentKind.IntegerNumber => char.IsAsciiDigit(c) || (c == '-' && _caret == 0 && !_text.StartsWith('-')),
        ContentKind.Alphanumeric => char.IsAsciiLetterOrDigit(c),
        _ => !char.IsSurrogate(c),
    };

    private void SetText(string value, bool notify)
    {
        if (_characterLimit > 0 && value.Length > _characterLimit)
        {
            value = value[..CutPoint(value, _characterLimit)];
        }

        if (value == _text)
        {
            return;
        }

        _text = value;
        _caret = Math.Min(_caret, _text.Length);
        Refresh();
        if (notify)
        {
            OnValueChanged.Invoke(_text);
        }
    }

    private void Refresh()
    {
        if (_textComponent is not null)
        {
            _textComponent.RichText = false;
            _textComponent.Text = _contentType == ContentKind.Password ? new string('*', CountRunes(_text)) : _text;
        }

        if (_placeholder is not null && EngineObject.IsAlive(_placeholder))
        {
            _placeholder.Enabled = _text.Length == 0;
        }
    }

    /// <summary>The largest cut at most this long that does not split a surrogate pair.</summary>
    private static int CutPoint(string text, int length) =>
        length > 0 && length < text.Length && char.IsHighSurrogate(text[length - 1]) ? length - 1 : Math.Min(length, text.Length);

    private static int SnapToBoundary(string text, int index) =>
        index > 0 && index < text.Length && char.IsLowSurrogate(text[index]) && char.IsHighSurrogate(text[index - 1]) ? index - 1 : index;

    private static int CountRunes(string text)
    {
        var count = 0;
        foreach (var _ in text.EnumerateRunes())
        {
            count++;
        }

        return count;
    }
}

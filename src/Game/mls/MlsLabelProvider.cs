using System.Globalization;
using Tessamoor.Engine.Streams;
using Tessamoor.Engine.UI;
using Tessamoor.Game.Core;

namespace Tessamoor.Game.Mls;

/// <summary>Shows one localized text on the label of its object, through a format with one argument.</summary>
public abstract class MlsLabelProvider : BehaviourInit, IMLSProvider
{
    public MLSID id;
    public string format = "{0}";

    private Label? _text;

    /// <summary>The format as an observable value; none before set-up.</summary>
    public ReactiveProperty<string>? Format { get; private set; }

    public void SetTextId(string _id)
    {
        id.ID = _id;
        UpdateText();
    }

    /// <summary>Before set-up only the field changes, and set-up uses it.</summary>
    public void SetTextFormat(string _format)
    {
        format = _format;
        if (Format is not null)
        {
            Format.Value = _format;
        }
    }

    public void UpdateText() => Show(format);

    protected override void Initialize()
    {
        _text = GetComponent<Label>();
        Format = new ReactiveProperty<string>(format);
        Format.Subscribe(Show).AddTo(this);
        Format.AddTo(this);
        MLSController.LanguageChanged += OnLanguageChanged;
    }

    protected override void OnDestroy()
    {
        MLSController.LanguageChanged -= OnLanguageChanged;
        base.OnDestroy();
    }

    private void OnLanguageChanged(string culture) => UpdateText();

    // Before set-up there is no label yet; set-up shows the text then.
    private void Show(string shownFormat)
    {
        if (_text is not null)
        {
            _text.Text = Compose(shownFormat);
        }
    }

    /// <summary>What the label shows: the text placed in the format.</summary>
    protected virtual string Compose(string shownFormat) => string.Format(CultureInfo.InvariantCulture, shownFormat, id.ToLocalizeString());
}

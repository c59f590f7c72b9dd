/*
 * Listens to the click event of a button on its own object from Awake to OnDestroy, and on each
 * click raises the count and rebuilds the label text. The count goes up even while no label is
 * set, and a changed label or text shows from the next click.
 */
using System.Globalization;
using Tessamoor.Engine.Core;

namespace Tessamoor.Engine.UI;

/// <summary>Counts the clicks of the button on its object and shows the count in a label, between two authored texts.</summary>
public sealed class ClickCounterLabel : Behaviour
{
    [SerializeField]
    private Label? _label;

    [SerializeField]
    private string _before = string.Empty;

    [SerializeField]
    private string _after = string.Empty;

    private Button? _button;

    public Label? Label
    {
        get => _label;
        set => _label = value;
    }

    public string Before
    {
        get => _before;
        set => _before = value;
    }

    public string After
    {
        get => _after;
        set => _after = value;
    }

    public int Clicks { get; private set; }

    protected override void Awake()
    {
        _button = GetComponent<Button>();
        // Without a button there is nothing to listen to, so Clicks stays 0.
        _button?.OnClick.AddListener(Count);
    }

    protected override void OnDestroy() => _button?.OnClick.RemoveListener(Count);

    private void Count()
    {
        Clicks++;
        if (_label is not null)
        {
            _label.Text = string.Create(CultureInfo.InvariantCulture, $"{_before}{Clicks}{_after}");
        }
    }
}

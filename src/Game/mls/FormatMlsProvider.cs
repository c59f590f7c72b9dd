using System.Globalization;

namespace Tessamoor.Game.Mls;

/// <summary>
/// A localized format text on a plain label, with the arguments its owner gives; until they are given the label stays
/// blank rather than show a bare placeholder. The validator lets only this provider bind a text that has placeholders.
/// </summary>
public sealed class FormatMlsProvider : MlsLabelProvider
{
    private object?[]? _arguments;

    public void SetArguments(params object?[] arguments)
    {
        _arguments = arguments;
        UpdateText();
    }

    protected override string Compose(string shownFormat)
    {
        if (_arguments is null)
        {
            return string.Empty;
        }

        var text = string.Format(CultureInfo.InvariantCulture, id.ToLocalizeString(), _arguments);
        return string.Format(CultureInfo.InvariantCulture, shownFormat, text);
    }
}

using System.Globalization;
using System.Reactive.Linq;
using Tessamoor.Engine.Logging;
using Tessamoor.Engine.Streams;
using Tessamoor.Engine.UI;
using Tessamoor.Game.Core;
using Tessamoor.Game.Mls;

namespace Tessamoor.Game.Stats;

/// <summary>
/// A label that fills a format with the current values of integer stats (then a 0 per custom counter) and rewrites
/// itself whenever one of those stats changes.
/// </summary>
public abstract class StatsLabel : BehaviourInit
{
    public bool formatWithMls;
    public string format = "{0}";

    /// <summary>The ID of the localized format, used when <see cref="formatWithMls"/> is set.</summary>
    public string mlsId = string.Empty;

    public List<StatsType> statsTypes = [];
    public List<CustomStatsType> customStatsTypes = [];

    private Label? _text;

    public void UpdateText() => Show(null, 0);

    /// <summary>Shows the text once with <paramref name="count"/> added to one stat's value, changing no stat.</summary>
    public void AddTempValue(StatsType targetType, int count) => Show(targetType, count);

    protected override void Initialize()
    {
        _text = GetComponent<Label>();
        if (_text is null)
        {
            Log.Error($"{GetType().Name} on \"{SceneObject.Name}\" has no text label on its object and shows nothing.", this);
            return;
        }

        statsTypes.Select(StatsManager.GetIntStatsObserver).Merge().Subscribe(_ => UpdateText()).AddTo(this);
        UpdateText();
    }

    private void Show(StatsType? targetType, int count)
    {
        if (_text is null)
        {
            return;
        }

        var values = new object[statsTypes.Count + customStatsTypes.Count];
        for (var i = 0; i < statsTypes.Count; i++)
        {
            values[i] = StatsManager.GetIntStatsCount(statsTypes[i]) + (statsTypes[i] == targetType ? count : 0);
        }

        for (var i = 0; i < customStatsTypes.Count; i++)
        {
            values[statsTypes.Count + i] = StatsManager.GetIntStatsCount(customStatsTypes[i]);
        }

        var shown = formatWithMls ? GameManagerLink.GetMls(mlsId) : format;
        try
        {
            _text.Text = string.Format(CultureInfo.InvariantCulture, shown, values);
        }
        catch (FormatException ex)
        {
            // Localized formats can arrive with downloaded content; a broken one must not break the screen.
            Log.Error($"{GetType().Name} on \"{SceneObject.Name}\" cannot show the format \"{shown}\" with {values.Length} values: {ex.Message}", this);
        }
    }
}

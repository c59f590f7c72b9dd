using System.Globalization;
using System.Reactive.Disposables;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Streams;
using Tessamoor.Engine.UI;
using Tessamoor.Game.Mls;
using Tessamoor.Game.Stats;

namespace Tessamoor.Game.UI.Panels;

/// <summary>
/// What the stamina notice tells the player: how much the blocked action needs, and when the next point of stamina
/// comes back on its own (counted down while the notice is open).
/// </summary>
public sealed class StaminaNoticeText : Behaviour
{
    public const string ShortLevelMls = "ui.notice.stamina.short";
    public const string ShortCollectionMls = "ui.notice.stamina.shortCollection";
    public const string RecoverMls = "ui.notice.stamina.recover";

    /// <summary>The place text of the stamina notice's message that says a collectible's unlock is what waits.</summary>
    public const string CollectionPlace = "Collection";

    private readonly SerialDisposable _ticks = new();
    private string _short = string.Empty;

    /// <summary>Shows the need of the action waiting at <paramref name="place"/>, with the cost it has.</summary>
    public void Show(string? place, int cost)
    {
        var format = string.Equals(place, CollectionPlace, StringComparison.Ordinal) ? ShortCollectionMls : ShortLevelMls;
        _short = Format(format, cost);
        Refresh();
        _ticks.Disposable = FrameStreams.Interval(1d).Subscribe(_ => Refresh());
    }

    /// <summary>The line about the next point: empty while no restore runs.</summary>
    public static string RecoverLine()
    {
        var start = StatsManager.GetStatsRestoreTime(StatsType.Stamina);
        var interval = StatsManager.GetStatsRestoreInterval(StatsType.Stamina);
        if (start == DateTime.MaxValue || interval <= 0)
        {
            return string.Empty;
        }

        var remaining = interval - (StatsManager.Now() - start).TotalSeconds;
        return Format(RecoverMls, RestoreCountdown.Format(remaining));
    }

    protected override void Awake() => _ticks.AddTo(this);

    protected override void OnDisable() => _ticks.Disposable = null;

    private void Refresh()
    {
        if (GetComponent<Label>() is not { } label)
        {
            return;
        }

        var recover = RecoverLine();
        label.Text = recover.Length == 0 ? _short : _short + "\n" + recover;
    }

    private static string Format(string id, object argument)
    {
        var text = new MLSID(id).ToLocalizeString();
        try
        {
            return string.Format(CultureInfo.CurrentCulture, text, argument);
        }
        catch (FormatException)
        {
            // Texts can arrive with downloaded content; a broken one still says the figure.
            Engine.Logging.Log.Error($"The stamina notice cannot format \"{text}\".");
            return argument.ToString() ?? string.Empty;
        }
    }
}

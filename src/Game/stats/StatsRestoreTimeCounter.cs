using Tessamoor.Engine.Core;
using Tessamoor.Engine.Streams;
using Tessamoor.Engine.UI;

namespace Tessamoor.Game.Stats;

/// <summary>
/// Shows the time left until the next restored point of a stat, and hides its object while no restore runs. It checks
/// once a second for its whole life, hidden or not, so it shows itself again when a restore starts.
/// </summary>
public sealed class StatsRestoreTimeCounter : Behaviour
{
    private const double TickSeconds = 1d;

    public StatsType targetType;

    /// <summary>Seconds of one restore period; read from the stat's record when the counter is created.</summary>
    public int targetInterval;

    private Label? _text;

    public void UpdateState()
    {
        var start = StatsManager.GetStatsRestoreTime(targetType);
        if (start == DateTime.MaxValue)
        {
            SceneObject.SetActive(false);
            return;
        }

        SceneObject.SetActive(true);
        var remaining = targetInterval - (StatsManager.Now() - start).TotalSeconds;
        _text?.Text = RestoreCountdown.Format(remaining);
    }

    protected override void Awake()
    {
        _text = GetComponent<Label>();
        if (_text is null)
        {
            Engine.Logging.Log.Error($"{nameof(StatsRestoreTimeCounter)} on \"{SceneObject.Name}\" has no text label on its object and shows nothing.", this);
        }

        targetInterval = StatsManager.GetStatsRestoreInterval(targetType);
        RestoreCountdown.Prepare(targetInterval);
        FrameStreams.Interval(TickSeconds).Subscribe(_ => UpdateState()).AddTo(this);
        UpdateState();
    }
}

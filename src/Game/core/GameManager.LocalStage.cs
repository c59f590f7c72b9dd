/*
 * Runs start-up stage 2: it waits for the stats, sets up the sound, sends a first-run analytics
 * event and starts stage 3. A failure shows a notice whose retry runs the whole stage again.
 */
using Tessamoor.Engine.Logging;
using Tessamoor.Game.Services.Analytics;
using Tessamoor.Game.Stats;

namespace Tessamoor.Game.Core;

public partial class GameManager
{
    public const string StartFrontPageEvent = "KVRM-Start_FrontPage";

    [NonSerialized]
    private readonly CancellationTokenSource _stageCancellation = new();

    /// <summary>Stage 2: the stats (they wait for the server's time), then the sound; a failure offers a retry.</summary>
    public async Task InitLocalManager()
    {
        try
        {
            var stats = statsManager ?? throw new InvalidOperationException("The game manager has no stats manager.");
            await stats.Initialize();
            // The manager may have been destroyed during the await, so nothing below may touch it
            // then.
            if (IsGone)
            {
                return;
            }

            InitializeSound();
            // The stored flag keeps a retry or a later run from sending the event again.
            if (!StatsManager.GetBoolStatsValue(StatsType.GA_Enter))
            {
                GameAnalysisManager.SendEvent(GameAnalysisManager.KEY_CUSTOM, StartFrontPageEvent);
                StatsManager.SetBoolStatsValue(StatsType.GA_Enter, true);
            }

            // Not awaited: stage 3 catches its own failures and offers its own retry.
            _ = StartLoadRemoteAssets();
        }
        catch (Exception ex) when (!IsGone)
        {
            Log.Exception(ex, this, nameof(InitLocalManager));
            ShowNoticeWithRetry(NoticeReason.ServerTime, () => _ = InitLocalManager());
        }
    }

    /// <summary>The sound manager's set-up; the sound subsystem supplies it.</summary>
    partial void InitializeSound();

    private bool IsGone => IsDestroyed || _stageCancellation.IsCancellationRequested;
}

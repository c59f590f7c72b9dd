using System.Reactive.Disposables;
using Tessamoor.Game.Save;
using Tessamoor.Game.Stats;

namespace Tessamoor.Game.Services;

/// <summary>
/// The start of the real-name gate: a verified player gets the play-time check with the stored birth date, anyone
/// else the panel first. Nothing here waits; the panel's pages block play on their own.
/// </summary>
public static class RealNameGate
{
    public const string UserBirthdayKey = "UserBirthday";

    /// <summary>Dispose the result when the game manager ends, to drop a pending rejection.</summary>
    public static IDisposable Start(RealNamePanelScript panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        var pendingCheck = new SerialDisposable();
        if (StatsManager.GetBoolStatsValue(StatsType.RealNameVerified))
        {
            var birth = SaveHandler.GetSystemData(UserBirthdayKey, DateTime.MaxValue);
            pendingCheck.Disposable = PlayTimeGate.CheckPlayTime(birth, panel.ShowReject);
            return pendingCheck;
        }

        panel.ShowMain(birth =>
        {
            StatsManager.SetBoolStatsValue(StatsType.RealNameVerified, true);
            SaveHandler.SetSystemData(UserBirthdayKey, birth, true);
            pendingCheck.Disposable = PlayTimeGate.CheckPlayTime(birth, panel.ShowReject);
        });
        return pendingCheck;
    }
}

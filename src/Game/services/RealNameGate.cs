using System.Reactive.Disposables;
using Tessamoor.Engine.Core;
using Tessamoor.Game.Save;

namespace Tessamoor.Game.Services;

/// <summary>
/// The start of the real-name gate: a verified player gets the play-time check with the stored birth date, anyone
/// else the panel first. Nothing here waits; the panel's pages block play on their own.
/// </summary>
public static class RealNameGate
{
    public const string UserBirthdayKey = "UserBirthday";

    private static readonly Func<bool> UnsetRead = () => throw new InvalidOperationException("The RealNameVerified stat is not connected.");
    private static readonly Action<bool> UnsetWrite = _ => throw new InvalidOperationException("The RealNameVerified stat is not connected.");

    static RealNameGate()
    {
        StaticState.Register(nameof(RealNameGate), () =>
        {
            ReadVerifiedStat = UnsetRead;
            WriteVerifiedStat = UnsetWrite;
        });
    }

    /// <summary>Temporary seams to the stat RealNameVerified until the stats manager exists.</summary>
    public static Func<bool> ReadVerifiedStat { get; set; } = UnsetRead;

    public static Action<bool> WriteVerifiedStat { get; set; } = UnsetWrite;

    /// <summary>Dispose the result when the game manager ends, to drop a pending rejection.</summary>
    public static IDisposable Start(RealNamePanelScript panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        var pendingCheck = new SerialDisposable();
        if (ReadVerifiedStat())
        {
            var birth = SaveHandler.GetSystemData(UserBirthdayKey, DateTime.MaxValue);
            pendingCheck.Disposable = PlayTimeGate.CheckPlayTime(birth, panel.ShowReject);
            return pendingCheck;
        }

        panel.ShowMain(birth =>
        {
            WriteVerifiedStat(true);
            SaveHandler.SetSystemData(UserBirthdayKey, birth, true);
            pendingCheck.Disposable = PlayTimeGate.CheckPlayTime(birth, panel.ShowReject);
        });
        return pendingCheck;
    }
}

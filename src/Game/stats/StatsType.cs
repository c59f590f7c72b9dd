namespace Tessamoor.Game.Stats;

/// <summary>The player's stats. Which table a stat lives in is decided by the record list that holds it.</summary>
public enum StatsType
{
    UNKNOWN = 0,
    BGMute = 1,
    ESMute = 2,
    VibrationMute = 3,
    Stamina = 4,
    MaxStamina = 5,
    GA_Enter = 6,
    GA_EnterClick = 7,
    RealNameVerified = 8,
    PermissionAccept = 9,
}

namespace Tessamoor.Game.Level;

/// <summary>
/// The failure buzz of a wrong tap. The desktop build has no vibration motor to drive, so there is nothing to play;
/// a platform with one hooks in here.
/// </summary>
public static class LevelHaptics
{
    public static void PlayFailure()
    {
    }
}

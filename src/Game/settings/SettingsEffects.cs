using Tessamoor.Engine.UI;

namespace Tessamoor.Game.Settings;

/// <summary>Carries the player's settings to the engine pieces that honour them: the UI's text scale.</summary>
internal static class SettingsEffects
{
    public static void Install()
    {
        PlayerSettings.Changed -= Apply;
        PlayerSettings.Changed += Apply;
        Apply();
    }

    private static void Apply() => UiSystem.Require().TextScale = PlayerSettings.TextScale;
}

namespace Tessamoor.Game.Mls;

/// <summary>The languages texts and pictures can be shown in.</summary>
public enum SupportLanguageType
{
    UNKNOWN = 0,
    简体中文 = 1,
}

namespace Tessamoor.Game.Sound;

/// <summary>What a counted id numbers; values are fixed, content tools compare them by number.</summary>
public enum IncrementalIdentifierType
{
    UNKNOWN = 0,
    AudioClip = 1,
}

namespace Tessamoor.Game.Level;

/// <summary>What a tap on an action point does.</summary>
public enum LevelActionEffect
{
    /// <summary>The tapped object is deactivated.</summary>
    Hide,
}

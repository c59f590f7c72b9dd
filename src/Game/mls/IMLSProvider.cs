namespace Tessamoor.Game.Mls;

/// <summary>Something that shows a localized text.</summary>
public interface IMLSProvider
{
    /// <summary>Reads the localized text again and shows it.</summary>
    void UpdateText();
}

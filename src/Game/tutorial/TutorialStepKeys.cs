namespace Tessamoor.Game.Tutorial;

/// <summary>
/// The keys of the tutorial steps that game code shows or finishes itself (the rest follow one another in the
/// tutorial level's data). The steps are authored in that level's file under the same keys.
/// </summary>
public static class TutorialStepKeys
{
    /// <summary>Shown while the first dialogue box is up.</summary>
    public const string Dialogue = "UCBZH5GukkCx82IWzBc/eg";

    /// <summary>Shown at the first stage's title: tap the first spot.</summary>
    public const string FindFirstSpot = "1eGze3Muf0io6XRMPMvPQ";

    /// <summary>Finished when the tip button is pressed (free while it shows).</summary>
    public const string TipButton = "0lQ2x2boHEa/eVvwkjbNDw";

    /// <summary>Finished when the spot the tip points at is tapped.</summary>
    public const string TippedSpot = "VdCRCvpKaUyfw0vIWVs1g";

    /// <summary>Finished once the view is zoomed in far enough.</summary>
    public const string Zoom = "F39Iboni3kujln4LBbIpwQ";

    /// <summary>Shown at the second stage's title while the tutorial collectible's tip is still locked.</summary>
    public const string CollectionIntro = "GFvFNAoeZUigMzyPybjEDQ";

    /// <summary>Finished when the collectible's info opens; its anchor is the tutorial collectible's list cell.</summary>
    public const string CollectionCell = "rgcqQzRoUCIxtEZnXSWMQ";

    /// <summary>Finished when a description or tip is unlocked.</summary>
    public const string CollectionUnlock = "fiyjkmWQOkOK3nrf32Auug";

    /// <summary>The description variant of <see cref="CollectionUnlock"/>, finished with it.</summary>
    public const string CollectionDescription = "GwkEG30HMEaJ9vHp5M1r9Q";

    /// <summary>Finished when a feature point is tapped; shown at the second stage's title once the tip is unlocked.</summary>
    public const string FeaturePoint = "1bXQAHbIBkSjLS64W0szSw";

    /// <summary>Shown when the close-up has opened; finished by a correct tap in the second stage.</summary>
    public const string SpotInCloseUp = "a66dj/zRjEeEDzf2T9aFrA";

    /// <summary>Finished when a collectible is tapped.</summary>
    public const string Collect = "RHmsesQ4h0iGsjNaNcFpCg";

    public static IReadOnlyList<string> All { get; } =
    [
        Dialogue, FindFirstSpot, TipButton, TippedSpot, Zoom, CollectionIntro, CollectionCell, CollectionUnlock,
        CollectionDescription, FeaturePoint, SpotInCloseUp, Collect,
    ];
}

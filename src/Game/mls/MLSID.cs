namespace Tessamoor.Game.Mls;

/// <summary>The identifier of a localized text, as authored in data.</summary>
[Serializable]
public struct MLSID
{
    public string ID;

    public MLSID(string id)
    {
        ID = id;
    }

    /// <summary>The text in the current language; a missing text shows as "ID-" and its id.</summary>
    public readonly string ToLocalizeString() => GameManagerLink.GetMls(ID);

    public override readonly string ToString() => ID ?? string.Empty;
}

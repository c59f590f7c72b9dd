namespace Tessamoor.Game.Level;

/// <summary>
/// One thing in a level that would break play or trip a player: the rule it breaks, the source file an author fixes
/// (level.json, the scene's or a close-up's art) and the element, when one is to blame.
/// </summary>
public sealed record LevelProblem(string LevelId, string Message, string Rule = LevelRules.Structure, string File = "", string Element = "")
{
    public override string ToString() =>
        $"level {LevelId}: {(File.Length > 0 ? File : "level data")}{(Element.Length > 0 ? $" #{Element}" : string.Empty)} [{Rule}]: {Message}";
}

/// <summary>The validator's rules, by the names its problems carry.</summary>
public static class LevelRules
{
    /// <summary>Questions 1..n, steps 1..m, stages 1 and 2, indices in range.</summary>
    public const string Structure = "structure";

    /// <summary>Every step and collectible can be seen and tapped in its stage.</summary>
    public const string Reachable = "reachable";

    public const string Dialogue = "dialogue";

    public const string Text = "text";

    /// <summary>At least 44 screen pixels across at the largest zoom.</summary>
    public const string TapSize = "tap-size";

    /// <summary>No spot under a later-drawn tappable object that stays.</summary>
    public const string Hidden = "hidden";

    /// <summary>A tip requirement chain ends at something a tap removes, in the same stage.</summary>
    public const string TipChain = "tip-chain";

    /// <summary>The finish animation's tracks are bound.</summary>
    public const string Finish = "finish";

    /// <summary>Each stage has at least one question.</summary>
    public const string EmptyStage = "empty-stage";

    /// <summary>Every dialogue line has its voice clip.</summary>
    public const string Voice = "voice";

    /// <summary>A collectible id is listed once, in one level.</summary>
    public const string CollectibleId = "collectible-id";
}

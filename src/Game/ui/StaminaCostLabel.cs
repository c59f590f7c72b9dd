using System.Globalization;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.UI;
using Tessamoor.Game.Core;

namespace Tessamoor.Game.UI;

/// <summary>The number beside a lamp icon: how much stamina the control it sits on takes, as the configuration says.</summary>
public sealed class StaminaCostLabel : Behaviour
{
    /// <summary>"EnterLevel" for a level's first entry, "Collection" for a collectible's unlock.</summary>
    public string place = "EnterLevel";

    public static int CostOf(string place)
    {
        var config = GameManager.Instance?.GameConfig;
        return string.Equals(place, "Collection", StringComparison.Ordinal) ? config?.CollectionStaminaCost ?? 0 : config?.LevelStaminaCost ?? 0;
    }

    protected override void OnEnable()
    {
        if (GetComponent<Label>() is { } label)
        {
            label.Text = CostOf(place).ToString(CultureInfo.CurrentCulture);
        }
    }
}

using Tessamoor.Engine.Content;

namespace Tessamoor.Game.Core;

/// <summary>The build's configuration; the remote configuration file overrides four fields in memory.</summary>
public sealed class GameConfig : DataAsset
{
    public string GameChannel = "default";
    public bool EnableErrorInterstitial;
    public bool NeedRealNameVerify;
    public int InterstitalErrorCount = 3;
    public int LevelStaminaCost = 1;
    public int AdStaminaRewardCount = 3;
    public int CollectionStaminaCost = 1;
    public float StaminaPanelCloseButtonShowingDelay = 3f;
    public bool UnlockAllLevel;
    public bool SkipTutorial;
    public bool ShowSkipLevelButton;
}

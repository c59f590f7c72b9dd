using Tessamoor.Engine.Core;
using Tessamoor.Game.Level;

namespace Tessamoor.App.Autoplay;

/// <summary>The bot's running notes on the level it is playing.</summary>
public sealed class LevelPlay(LevelInfo level, int startFrame, int firstLogEntry)
{
    public LevelInfo Level { get; } = level;

    public int StartFrame { get; } = startFrame;

    public int FirstLogEntry { get; } = firstLogEntry;

    public int QuestionsAnswered { get; set; }

    public int WrongTaps { get; set; }

    /// <summary>Stage × 1000 + question last seen, so an advance is counted once.</summary>
    public int LastQuestionKey { get; set; }

    public LevelManager.LevelState LastState { get; set; } = LevelManager.LevelState.EnteringScene;

    /// <summary>Collectibles no tap reaches at the moment; tried again once a question is answered.</summary>
    public HashSet<SceneObject> Unreachable { get; } = [];

    /// <summary>Features opened only to look for collectibles, so each is searched once.</summary>
    public HashSet<int> SearchedFeatures { get; } = [];
}

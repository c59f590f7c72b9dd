using Tessamoor.Engine.Content;

namespace Tessamoor.Game.Tutorial;

/// <summary>The tutorial's steps as the level importer writes them from the tutorial level's file.</summary>
public sealed class TutorialSteps : DataAsset
{
    public TutorialManager.TutorialData[] steps = [];
}

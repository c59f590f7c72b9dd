using Tessamoor.Engine.Core;
using Tessamoor.Engine.Logging;
using Tessamoor.Engine.Timeline;

namespace Tessamoor.Game.Level;

/// <summary>Marks the level template's finish animation: registers the timeline player on its object with the level manager.</summary>
public sealed class LevelFinishTimeline : Behaviour
{
    protected override void Awake()
    {
        if (GetComponent<TimelinePlayer>() is { } player)
        {
            LevelManager.RegisterFinishAnim(player);
            return;
        }

        Log.Error($"{nameof(LevelFinishTimeline)} on \"{SceneObject.Name}\" has no timeline player on its object; the level finishes without its animation.", this);
    }
}

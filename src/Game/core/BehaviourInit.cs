using Tessamoor.Engine.Core;

namespace Tessamoor.Game.Core;

/// <summary>
/// A behaviour whose set-up runs on the main loop one frame after it is constructed, and only when its object lives
/// in a real scene: constructors may run while content is still being read, for objects that never enter a scene.
/// </summary>
public abstract class BehaviourInit : Behaviour
{
    protected BehaviourInit()
    {
        MainThreadDispatcher.PostTask(initialize);
    }

    protected abstract void Initialize();

    private void initialize()
    {
        // A template held in memory belongs to no scene and counts as zero roots.
        var scene = IsDestroyed || !IsAttached ? null : SceneObject.Scene;
        var roots = scene is { IsLoaded: true } ? scene.RootCount : 0;
        if (roots < 2)
        {
            return;
        }

        try
        {
            Initialize();
        }
        catch (Exception ex)
        {
            Console.Out.WriteLine(ex.ToString());
        }
    }
}

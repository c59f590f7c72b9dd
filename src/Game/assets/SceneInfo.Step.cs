/*
 * Advances a scene by at most one state per frame, by comparing curerntState with the TargetState
 * that SceneInfoManager sets. Assets are only told that the scene needs them or no longer does.
 * Placing and destroying are not run here: they travel as callbacks in messages, and the manager's
 * handlers invoke them.
 */
using Tessamoor.Engine.Logging;
using Tessamoor.Engine.Streams;
using Tessamoor.Game.Flow;

namespace Tessamoor.Game.Assets;

public partial class SceneInfo
{
    private bool Wanted => TargetState is State.Loaded or State.Instantiate;

    /// <summary>
    /// An exception ends only this frame's step; a state not yet assigned stays as it was, so the
    /// same transition is tried again next frame.
    /// </summary>
    private void Step()
    {
        try
        {
            StepTowardsTarget();
        }
        catch (Exception ex)
        {
            Log.Error(Name);
            Log.Exception(ex);
        }
    }

    private void StepTowardsTarget()
    {
        switch (curerntState)
        {
            case State.Unload:
                if (Wanted)
                {
                    RequireAssets();
                    curerntState = State.Loading;
                }

                break;
            // All is true for an empty group, so a scene without child assets becomes Loaded on
            // the step after it began Loading.
            case State.Loading:
                if (TargetState == State.Unload)
                {
                    LetAssetsGo();
                    curerntState = State.Unload;
                }
                else if (Wanted && GetChildAssets().All(a => a.CurrentState == AssetData.State.Loaded))
                {
                    EventBus.Publish(Message(BaseEventType.SceneLoaded, null));
                    curerntState = State.Loaded;
                }

                break;
            case State.Loaded:
                if (TargetState == State.Instantiate && !SceneInfoManager.SceneInstantiateLock)
                {
                    // The lock is read before this point only, so one added before the next frame
                    // no longer delays the placement.
                    FrameStreams.NextFrame().Subscribe(_ => EventBus.Publish(Message(BaseEventType.SceneInstantiated, Instantiate)));
                    curerntState = State.Instantiate;
                }
                else if (TargetState == State.Unload)
                {
                    LetAssetsGo();
                    curerntState = State.Unload;
                }

                break;
            case State.Instantiate:
                // Even a target of Unload passes through WaitForRelease, so the destroy message
                // goes out before the assets are let go.
                if (TargetState != State.Instantiate)
                {
                    curerntState = State.WaitForRelease;
                }

                break;
            case State.WaitForRelease:
                if (!SceneInfoManager.SceneReleaseLock)
                {
                    curerntState = State.Loaded;
                    EventBus.Publish(Message(BaseEventType.SceneReleased, Destroy));
                }

                break;
        }
    }

    private void RequireAssets()
    {
        foreach (var asset in GetChildAssets())
        {
            asset.AddRequireScene(this);
        }
    }

    private void LetAssetsGo()
    {
        foreach (var asset in GetChildAssets())
        {
            asset.RemoveRequireScene(this);
        }
    }
}

/*
 * Moves one asset entry between Unload, Loading and Loaded, one decision per frame. Step,
 * subscribed by Initialize, calls StepTowardsTarget, which lets go of an entry that is neither
 * persistent nor needed by a scene, and otherwise starts a load or polls the running one.
 * FinishLoad ends a finished load as Loaded, through RetryLater after a transfer failure, or
 * through GiveUp for content that would fail again. _handle, _retry and LoadFailure carry the
 * outcome to the next frame.
 */
using Tessamoor.Engine.Content;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Logging;
using Tessamoor.Engine.Loop;
using Tessamoor.Game.Core;
using Tessamoor.Game.Flow;

namespace Tessamoor.Game.Assets;

public abstract partial class AssetData
{
    /// <summary>
    /// Exceptions stop here instead of reaching the frame stream; the next frame steps on from
    /// whatever state was left.
    /// </summary>
    private void Step()
    {
        try
        {
            StepTowardsTarget();
        }
        catch (Exception ex)
        {
            Log.Error(Key);
            Log.Exception(ex);
        }
    }

    private void StepTowardsTarget()
    {
        if (!Persistent && requireScenes.Count == 0)
        {
            targetState = State.Unload;
            _retry = default;
            // Once nobody needs it, a later need tries the file again (an author may have mended it).
            LoadFailure = null;
            if (CurrentState != State.Unload)
            {
                Release();
            }

            return;
        }

        targetState = State.Loaded;
        switch (CurrentState)
        {
            case State.Unload:
                // After GiveUp, LoadFailure blocks this until the entry is no longer needed; after
                // RetryLater, only the delay does.
                if (LoadFailure is null && _retry.IsDue(Now))
                {
                    _handle = GameAssets.Loader.LoadAssetAsync<EngineObject>(Key);
                    CurrentState = State.Loading;
                }

                break;
            case State.Loading:
                if (_handle is { IsDone: true } handle)
                {
                    FinishLoad(handle);
                }

                break;
        }
    }

    private void FinishLoad(AssetHandle<EngineObject> handle)
    {
        var failed = handle.Status == OperationStatus.Failed;
        if (failed && !ContentError.IsTransferFailure(handle.OperationException))
        {
            // A local file that broke a rule breaks it again on every load: no retry, the file is named.
            GiveUp(ContentError.From(Key, handle.OperationException));
            return;
        }

        // A failure that gets this far is a transfer failure. The reason is null only when the
        // load succeeded and Reject accepted the result.
        var reason = failed ? handle.OperationException?.Message ?? "the load failed" : Reject(handle.Result);
        if (reason is not null)
        {
            if (!failed)
            {
                GiveUp(new ContentError(Key, reason));
                return;
            }

            RetryLater(reason);
            return;
        }

        var message = Message(BaseEventType.AssetsLoaded, Key, handle.Result);
        try
        {
            OnLoadToMemory(message);
        }
        catch (Exception ex)
        {
            ForgetLoaded();
            Log.Exception(ex);
            GiveUp(new ContentError(Key, $"setting it up threw {ex.GetType().Name}: {ex.Message}"));
            return;
        }

        // Sent only after OnLoadToMemory returned, so an entry whose setup threw is not announced
        // as loaded.
        EventBus.Publish(message);
        CurrentState = State.Loaded;
        _retry = default;
    }

    /// <summary>The entry stays unloaded until nobody needs it; whoever waits for it hears which file broke.</summary>
    private void GiveUp(ContentError error)
    {
        Log.Error($"Asset \"{Key}\" did not load and is not tried again: {error}");
        GiveBackHandle();
        CurrentState = State.Unload;
        LoadFailure = error;
        ContentFailures.Report(error);
    }

    /// <summary>A failed entry stays out of Loaded, so a scene waiting for it never places half its content.</summary>
    private void RetryLater(string reason)
    {
        // A first failure at 10 s waits 1 s, so loading may start again at 11 s; a second at 12 s
        // waits 2 s, until 14 s.
        var delay = _retry.Fail(Now);
        Log.Error($"Asset \"{Key}\" did not load, retrying in {delay:0} s: {reason}");
        GiveBackHandle();
        CurrentState = State.Unload;
    }

    private void Release()
    {
        var message = Message(BaseEventType.AssetsReleased, Key, null);
        // The entry and the bus are told before the handle goes back to the loader.
        OnReleaseFromMemory(message);
        EventBus.Publish(message);
        GiveBackHandle();
        CurrentState = State.Unload;
    }

    private void GiveBackHandle()
    {
        if (_handle is not null && GameAssets.IsInitialized)
        {
            GameAssets.Loader.Release(_handle);
        }

        _handle = null;
    }

    /// <summary>
    /// Unscaled, so the game's time scale does not stretch or shorten retry delays.
    /// </summary>
    private static double Now => GameLoop.RequireCurrent.Clock.UnscaledTime;
}

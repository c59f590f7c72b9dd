/*
 * Moves a marker in a circle around a target transform, one step per frame, until it is stopped or
 * destroyed. Show starts the Circle routine and keeps its task in showCor, which also serves as
 * the running flag; Stop clears it, cancels the routine and deactivates the object.
 */
using System.Numerics;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Loop;
using Tessamoor.Engine.Routines;
using Tessamoor.Game.Sound;

namespace Tessamoor.Game.Level;

/// <summary>The marker that circles the tipped object.</summary>
public sealed class TipItemEffectSubCell : Behaviour
{
    /// <summary>
    /// Radians per second, so a full turn takes 2 s.
    /// </summary>
    public const float rotateSpeed = MathF.PI;
    public const float rotateRedius = 2.5f;
    public const long TipSoundId = 10006;

    public SceneObject? particle;

    [NonSerialized]
    private CancellationTokenSource? _circling;

    public bool isShowing { get; private set; }

    public Transform? transStep { get; private set; }

    /// <summary>The running circling routine, or none.</summary>
    public Task? showCor { get; private set; }

    public void Show(Transform transStep)
    {
        // A call while the marker is circling is ignored, even for another target; Stop has to
        // come first.
        if (showCor is not null)
        {
            return;
        }

        SceneObject.SetActive(true);
        this.transStep = transStep;
        // Linked to the destroy token, so either Stop or destruction ends the routine.
        _circling = CancellationTokenSource.CreateLinkedTokenSource(DestroyCancellationToken);
        showCor = Circle(_circling.Token);
        SoundManager.Instance?.PlayEffectSound(TipSoundId, false);
    }

    public void Stop()
    {
        isShowing = false;
        showCor = null;

        // Deactivating ends the routine at once, so a new Show in the same frame never runs two.
        _circling?.Cancel();
        _circling?.Dispose();
        _circling = null;
        SceneObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        _circling?.Cancel();
        _circling?.Dispose();
        _circling = null;
    }

    private async Task Circle(CancellationToken cancellation)
    {
        isShowing = true;
        var angle = 0f;
        var clock = GameLoop.RequireCurrent.Clock;
        try
        {
            while (isShowing && !cancellation.IsCancellationRequested)
            {
                // When the target is gone the marker stays where it is, though the angle keeps
                // advancing.
                if (EngineObject.IsAlive(transStep))
                {
                    // Starts straight above the target and turns clockwise.
                    var target = transStep!.Position;
                    // After 0.5 s the angle is π/2, which puts the marker 2.5 units to the right
                    // of the target.
                    Transform.Position = new Vector3(target.X + (rotateRedius * MathF.Sin(angle)), target.Y + (rotateRedius * MathF.Cos(angle)), Transform.Position.Z);
                }

                angle += clock.DeltaTime * rotateSpeed;
                await Frames.NextFrame(cancellation);
            }
        }
        catch (OperationCanceledException)
        {
            // Leaves showCor alone, since a new Show may already have stored its own task there.
            return;
        }

        showCor = null;
    }
}

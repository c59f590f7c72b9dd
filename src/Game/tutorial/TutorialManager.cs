using Tessamoor.Engine.Loop;
using System.Numerics;
using System.Reactive;
using System.Reactive.Linq;
using System.Reactive.Subjects;
using Tessamoor.Engine;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Logging;
using Tessamoor.Engine.Physics2D;
using Tessamoor.Engine.Rendering;
using Tessamoor.Engine.Streams;
using Tessamoor.Engine.Tweens;
using Tessamoor.Game.Assets;
using Tessamoor.Game.Core;
using Tessamoor.Game.Flow;
using Tessamoor.Game.Save;

namespace Tessamoor.Game.Tutorial;

/// <summary>
/// The guided overlay of the first level. Level code shows and finishes its steps by identifier; while a step is up,
/// a dark overlay takes every pointer and passes on only what the step allows. A finished step is remembered in the
/// save store under its identifier and never shown again; a chain of serial steps is remembered only as a whole.
/// </summary>
public sealed partial class TutorialManager : TemplateAsset
{
    public const string BackgroundName = "TutorialBackground";
    public const string CircleName = "TutorialCircleMask";
    public const int BackgroundOrder = 10000;
    public const float OverlaySize = 1000f;
    public const float AlphaPerSecond = 2f;
    public const int ColliderTailFrames = 5;

    public Transform? canvasRoot;
    public Sprite? backgroundSprite;
    public Color backgroundColor = new(0f, 0f, 0f, 0.6f);
    public Sprite? circleSprite;
    public SceneObject? UiTextTemplate;
    public List<SceneObject> gestureTemplates = [];
    public List<TutorialData> tutorialData = [];

    /// <summary>Steps the level importer wrote; they join <see cref="tutorialData"/> when the manager is created.</summary>
    public TutorialSteps? importedSteps;

    private readonly Queue<TutorialData> tutorialQueue = new();
    private readonly List<string> passedInSerialTutorialIDList = [];
    private readonly Subject<Unit> onClick = new();
    private readonly Subject<Unit> onDragEnd = new();
    private TutorialData? currentTutorial;
    private SpriteRenderer? backgroundSR;
    private BoxCollider2D? backgroundCollider;
    private SceneObject? circleGo;
    private SceneObject? gestureGo;
    private SceneObject? textGo;
    /// <summary>
    /// World position the visuals are placed around; null means the current step has not found its
    /// anchor yet.
    /// </summary>
    private Vector2? currentOriginPos;
    private SceneObject? posTarget;
    private bool startReceiveMouseEvent;
    /// <summary>
    /// True during a step's showing delay. It holds back the visuals and the click and drag
    /// triggers.
    /// </summary>
    private bool waiting;
    /// <summary>
    /// Frame from which the overlay may stop blocking; -1 means no check is due.
    /// </summary>
    private int colliderCheckFrame = -1;

    static TutorialManager()
    {
        StaticState.Register(nameof(TutorialManager), () =>
        {
            Instance = null;
        });
    }

    public static TutorialManager? Instance { get => LoopServices.Current.Find<TutorialManager>(); private set => LoopServices.Current.Set(value); }

    /// <summary>
    /// The collectible the tutorial walks through: the list cell its collection step points at is named after it.
    /// </summary>
    public string? Collectible =>
        tutorialData.FirstOrDefault(step => step.ID == TutorialStepKeys.CollectionCell)?.posGoName is { Length: > 0 } id ? id : null;

    /// <summary>Whether the overlay is up and swallowing input: from the first step until 5 frames after the last.</summary>
    public static bool TutorialShowing => Instance?.OverlayBlocks ?? false;

    /// <summary>Raised with a step's identifier when it finishes (for the record of what a player went through).</summary>
    public static event Action<string>? StepFinished
    {
        add => LoopServices.Current.Get<TutorialRun>().StepFinished += value;
        remove => LoopServices.Current.Get<TutorialRun>().StepFinished -= value;
    }

    /// <summary>The step on screen, or null.</summary>
    public TutorialData? CurrentStep => currentTutorial;

    /// <summary>The step's visuals are in place and the overlay handles input.</summary>
    public bool ReceivesInput => startReceiveMouseEvent;

    /// <summary>Steps waiting to be shown.</summary>
    public int QueuedCount => tutorialQueue.Count;

    /// <summary>The hole, the hand and the text of the step on screen, where they exist.</summary>
    public SceneObject? Circle => circleGo;

    public SceneObject? Gesture => gestureGo;

    public SceneObject? Text => textGo;

    public SpriteRenderer? Background => backgroundSR;

    private bool OverlayBlocks => backgroundCollider is { IsDestroyed: false, Enabled: true };

    private static bool Skipped => GameManager.Instance?.GameConfig?.SkipTutorial ?? false;

    /// <summary>Whether the step's passed flag is saved.</summary>
    public static bool IsPassed(string id) => SaveHandler.GetSystemData(id, false);

    /// <summary>
    /// Only queues the step; Update shows it later. An unknown or already passed identifier does
    /// nothing. The same step can be queued twice, and TakeNext drops the second if the first has
    /// been saved by then.
    /// </summary>
    public void Show(string id)
    {
        if (Skipped)
        {
            return;
        }

        var step = tutorialData.FirstOrDefault(t => t.ID == id);
        if (step is not null && !IsPassed(step.ID))
        {
            tutorialQueue.Enqueue(step);
        }
    }

    public void Finish(string id)
    {
        if (Skipped)
        {
            return;
        }

        if (currentTutorial is not null && currentTutorial.ID == id)
        {
            FinishCurrent();
        }
    }

    protected override void Awake()
    {
        Instance = this;
        if (importedSteps is not null)
        {
            foreach (var step in importedSteps.steps)
            {
                // The first step with an identifier wins, so an authored step hides an imported
                // one with the same identifier.
                if (tutorialData.All(t => t.ID != step.ID))
                {
                    tutorialData.Add(step);
                }
            }
        }

        if (Skipped)
        {
            return;
        }

        foreach (var step in tutorialData)
        {
            // A blank pattern names no message: such a step is shown by code only.
            if (step.followAfterTutorial || step.showTriggerMessage.messageType == EventMessageType.UNKNOWN || IsPassed(step.ID))
            {
                continue;
            }

            var armed = step;
            EventBus.Receive()
                .Where(m => armed.showTriggerMessage.CheckMatch(m))
                .Subscribe(_ =>
                {
                    // Checked when the message arrives, since the step may have been passed after
                    // Awake. The subscription stays, so a later message can queue the step again
                    // as long as it isn't saved. The second condition looks at the step on screen,
                    // not at the queue.
                    if (IsPassed(armed.ID) || (armed.dontAddWhenOtherShowing && currentTutorial is not null))
                    {
                        return;
                    }

                    tutorialQueue.Enqueue(armed);
                })
                .AddTo(this);
        }
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }

        onClick.Dispose();
        onDragEnd.Dispose();
    }

    /// <summary>
    /// After the overlay check it does one thing a frame: advance the current step, else take one
    /// from the queue, else fade the overlay out. A step taken now is therefore first drawn on the
    /// next frame.
    /// </summary>
    protected override void Update()
    {
        if (colliderCheckFrame >= 0 && Frame >= colliderCheckFrame)
        {
            colliderCheckFrame = -1;
            if (backgroundCollider is not null)
            {
                // A step taken from the queue in the meantime keeps the overlay blocking as well.
                backgroundCollider.Enabled = tutorialQueue.Count > 0 || currentTutorial is not null;
            }
        }

        if (currentTutorial is { } step)
        {
            ShowStep(step);
        }
        else if (tutorialQueue.Count > 0)
        {
            TakeNext();
        }
        else if (backgroundSR is { } overlay && overlay.Color.A > 0f)
        {
            var color = overlay.Color;
            // Clamping to the authored alpha means that after a step with a stronger override the
            // overlay drops to it at once, for example from 0.9 to 0.6, and fades from there.
            overlay.Color = color with { A = Math.Clamp(color.A - (AlphaPerSecond * DeltaTime), 0f, backgroundColor.A) };
        }
    }

    private void TakeNext()
    {
        var step = tutorialQueue.Dequeue();
        if (IsPassed(step.ID))
        {
            return;
        }

        currentTutorial = step;
        waiting = true;
        FrameStreams.Timer(step.showingDelay).Subscribe(_ =>
        {
            // The timer may run out after its step was finished early; it must not cut short the
            // delay of a different step.
            if (currentTutorial == step)
            {
                waiting = false;
            }
        }).AddTo(this);
        ArmFinishTrigger(step);
        if (backgroundSR is null)
        {
            CreateOverlay();
        }
    }

    /// <summary>
    /// The first flag set decides, in the order click anywhere, drag, allowed click; with none of
    /// them set the finish message does.
    /// </summary>
    private void ArmFinishTrigger(TutorialData step)
    {
        IObservable<Unit> trigger;
        if (step.finishByClickingAnywhere)
        {
            trigger = onClick.Where(_ => !waiting);
        }
        else if (step.finishByDragging)
        {
            trigger = onDragEnd.Where(_ => !waiting);
        }
        else if (step.finishByAllowedClick)
        {
            // Finished where the click is passed on.
            return;
        }
        else
        {
            // Not filtered by waiting: a matching message ends the step even during its delay.
            trigger = EventBus.Receive().Where(m => currentTutorial is { } shown && shown.finishTriggerMessage.CheckMatch(m)).Select(_ => Unit.Default);
        }

        trigger.Take(1).Subscribe(_ =>
        {
            if (currentTutorial is not null)
            {
                FinishCurrent();
            }
        }).AddTo(this);
    }

    private void CreateOverlay()
    {
        Transform.LocalPosition = Vector3.Zero;
        var overlay = new SceneObject(BackgroundName);
        overlay.Transform.SetParent(Transform, false);
        backgroundCollider = overlay.AddComponent<BoxCollider2D>();
        backgroundCollider.IsTrigger = true;
        backgroundCollider.Size = new Vector2(OverlaySize, OverlaySize);
        backgroundSR = overlay.AddComponent<SpriteRenderer>();
        backgroundSR.Sprite = backgroundSprite;
        backgroundSR.DrawMode = SpriteDrawMode.Sliced;
        backgroundSR.Size = new Vector2(OverlaySize, OverlaySize);
        backgroundSR.SortingLayerName = TutorialLayers.Mask;
        backgroundSR.SortingOrder = BackgroundOrder;
        // Starts fully clear, and FadeBackground brings it in. Drawing only outside masks is what
        // lets the hole show the scene.
        backgroundSR.Color = backgroundColor with { A = 0f };
        backgroundSR.MaskInteraction = SpriteMaskInteraction.VisibleOutsideMask;
    }

    private void FinishCurrent()
    {
        var step = currentTutorial!;
        startReceiveMouseEvent = false;
        currentOriginPos = null;
        posTarget = null;
        if (circleGo is { } circle)
        {
            var hole = circle;
            hole.Transform.DOScale(0f, 0.2f).AsObservable().Take(1).Subscribe(_ => EngineObject.Destroy(hole));
            circleGo = null;
        }

        EngineObject.Destroy(gestureGo);
        EngineObject.Destroy(textGo);
        gestureGo = null;
        textGo = null;

        passedInSerialTutorialIDList.Add(step.ID);
        if (!step.isInSerial)
        {
            foreach (var id in passedInSerialTutorialIDList)
            {
                SaveHandler.SetSystemData(id, true, true);
            }
        }

        try
        {
            var follow = tutorialData.FirstOrDefault(t => t.followAfterTutorial && t.followedTutorialId == step.ID && !IsPassed(t.ID));
            if (follow is not null)
            {
                tutorialQueue.Enqueue(follow);
            }
        }
        catch (Exception ex)
        {
            Log.Exception(ex, this, "the step that follows " + step.ID);
        }

        currentTutorial = null;
        waiting = false;
        colliderCheckFrame = (int)Frame + ColliderTailFrames;
        LoopServices.Current.Get<TutorialRun>().RaiseStepFinished(step.ID);
    }

    private void FadeBackground(float target)
    {
        if (backgroundSR is null)
        {
            return;
        }

        var color = backgroundSR.Color;
        if (MathF.Abs(color.A - target) < 0.0001f)
        {
            return;
        }

        var step = AlphaPerSecond * DeltaTime;
        // The clamp stops at the target from either side, so a long frame cannot overshoot it.
        var alpha = color.A > target
            ? Math.Clamp(color.A - step, target, 1f)
            : Math.Clamp(color.A + step, 0f, target);
        backgroundSR.Color = color with { A = alpha };
    }

    private static long Frame => Engine.Loop.GameLoop.Current?.Clock.FrameCount ?? 0;

    private static float DeltaTime => Engine.Loop.GameLoop.Current?.Clock.DeltaTime ?? 0f;
}

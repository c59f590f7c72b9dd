/*
 * Fits the level's window and picture to the camera, sends taps on them to LevelManager, and plays
 * the feature mask, effects, trail and tips. Awake takes the current level and adds the dragging
 * control before it reports to LevelManager; InstantiateLevel needs both, and it creates the
 * picture whose layers ChangeStage later switches. The mask, effects, trail and tip are optional:
 * where one is unset its step is skipped, and a callback that waits on it still runs. Tweens
 * started here have this object as their target, which is how OnDestroy finds them.
 */
using Tessamoor.Engine.Loop;
using System.Numerics;
using System.Reactive.Linq;
using System.Reactive.Threading.Tasks;
using Tessamoor.Engine;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Events;
using Tessamoor.Engine.Physics2D;
using Tessamoor.Engine.Rendering;
using Tessamoor.Engine.Streams;
using Tessamoor.Engine.Tweens;
using Tessamoor.Game.Assets;
using Tessamoor.Game.Flow;
using Tessamoor.Game.Sound;

namespace Tessamoor.Game.Level;

/// <summary>
/// The root of the level scene: builds the level from its templates into the window, switches the stage layers and
/// runs the tap effects.
/// </summary>
public sealed partial class LevelRootScript : TemplateAsset
{
    /// <summary>The window is this share of the camera's height (twice its orthographic size) wide.</summary>
    public const float WindowWidthShare = 0.45f;

    public const float MaskAlpha = 0.75f;
    public const float MaskOpenSeconds = 0.3f;
    public const float MaskCloseSeconds = 0.2f;
    public const float TrailSeconds = 1f;

    public SpriteRenderer? FeatureMask;
    public Transform? root;
    public Transform? findItemTrail;
    public FindItemEffectSubCell? CorrectEffect;
    public WrongEffectSubCell? WrongEffect;
    public TipItemEffectSubCell? TipEffect;

    static LevelRootScript()
    {
        // The reset covers both values because neither is a field of this class: the root sits in
        // the loop services and the scale in the level manager's session.
        StaticState.Register(nameof(LevelRootScript), static () =>
        {
            Instance = null;
            MainScale = Vector3.One;
        });
    }

    public static LevelRootScript? Instance { get => LoopServices.Current.Find<LevelRootScript>(); private set => LoopServices.Current.Set(value); }

    public LevelInfo? currentLevel { get; private set; }

    public SceneObject? main { get; private set; }

    public SceneObject? feature { get; private set; }

    public LevelDraggingAndScalingController? dsControl { get; private set; }

    /// <summary>The home scale of the picture.</summary>
    public static Vector3 MainScale { get => LevelManager.Session.PictureScale; private set => LevelManager.Session.PictureScale = value; }

    protected override void Awake()
    {
        Instance = this;
        currentLevel = LevelManager.CurrentLevel;
        dsControl = SceneObject.AddComponent<LevelDraggingAndScalingController>();
        // Comes last, so that whatever LevelManager does on this call finds the instance, the
        // level and the dragging control already set.
        LevelManager.SceneReady();
    }

    protected override void Start() => LevelSkipButton.ShowFor(this);

    protected override void OnDestroy()
    {
        // Ends the mask fades and the trail by their target; left running, they would go on
        // changing objects of a scene that is being torn down.
        TweenRunner.Default.Kill(this);
        LevelManager.SceneGone(this);
        // If another root has registered itself in the meantime, its entry must survive the end of
        // this one.
        if (Instance == this)
        {
            Instance = null;
        }
    }

    /// <summary>
    /// Call it after Awake. A missing level, window or main template throws, while a blank feature
    /// key just means a level without a feature.
    /// </summary>
    public void InstantiateLevel()
    {
        var level = currentLevel ?? throw new InvalidOperationException("The level root has no level to build.");
        var window = root ?? throw new InvalidOperationException("The level root has no window.");
        var template = LoadedNow(level.MainTemplate)
            ?? throw new InvalidOperationException($"The main template \"{level.MainTemplate.key}\" of level {level.ID} did not load.");

        var camera = SceneReferenceController.SceneCamera ?? Camera.Main;
        // The orthographic size is half the camera's height, hence the doubling: with the fallback
        // of 9.6 the width is 9.6 * 0.45 * 2 = 8.64 units.
        var b = (camera?.OrthographicSize ?? 9.6f) * WindowWidthShare * 2f;
        var windowRenderer = window.SceneObject.GetComponent<SpriteRenderer>()
            ?? throw new InvalidOperationException("The level window has no sprite.");
        // The renderer's size is taken before scaling, so the quotient is the scale itself: a
        // sprite 4.32 wide gets 2 to fill 8.64. The collider below takes the unscaled size because
        // the transform scales it too.
        window.LocalScale = Vector3.One * (b / windowRenderer.Size.X);

        var windowCollider = window.SceneObject.GetComponent<BoxCollider2D>() ?? window.SceneObject.AddComponent<BoxCollider2D>();
        windowCollider.Size = windowRenderer.Size;
        windowCollider.IsTrigger = true;
        windowCollider.OnPointerClickAsObservable().Subscribe(LevelManager.MainAreaClick).AddTo(this);

        main = Instantiate(template, Transform);
        var picture = main.GetComponent<SpriteRenderer>()
            ?? throw new InvalidOperationException($"The main template of level {level.ID} has no picture sprite.");
        // Makes the picture as wide as the window whatever its sprite measures, for example 0.8
        // for a sprite 10.8 wide in a window of 8.64. The height follows from the picture's own
        // proportions.
        MainScale = Vector3.One * (b / picture.Size.X);
        main.Transform.LocalPosition = Vector3.Zero;
        main.Transform.LocalScale = MainScale;

        if (FeatureMask is { } mask)
        {
            // Sharing the picture's sprite and scale gives the mask the same outline. It has its
            // own collider for taps and stays inactive until OpenFeatureMask.
            mask.Sprite = picture.Sprite;
            mask.Transform.LocalScale = MainScale;
            var maskCollider = mask.SceneObject.GetComponent<BoxCollider2D>() ?? mask.SceneObject.AddComponent<BoxCollider2D>();
            maskCollider.Size = picture.Size;
            maskCollider.IsTrigger = true;
            maskCollider.OnPointerClickAsObservable().Subscribe(_ => LevelManager.FeatureMaskClick()).AddTo(this);
            mask.SceneObject.SetActive(false);
        }

        SetLayer(main, "0", true);
        SetLayer(main, "1", true);
        SetLayer(main, "2", false);
        // The control gets the window's size after scaling, so its width equals b and not the bare
        // sprite width.
        dsControl!.SetTarget(main.Transform, windowRenderer.Size * window.LocalScale.X);
        // Inactive children are included, since layer 2 has just been switched off and must also
        // be clipped to the window when ChangeStage shows it.
        foreach (var renderer in main.GetComponentsInChildren<SpriteRenderer>(true))
        {
            renderer.MaskInteraction = SpriteMaskInteraction.VisibleInsideMask;
        }

        if (!string.IsNullOrWhiteSpace(level.FeatureTemplate.key))
        {
            var features = LoadedNow(level.FeatureTemplate)
                ?? throw new InvalidOperationException($"The feature template \"{level.FeatureTemplate.key}\" of level {level.ID} did not load.");
            // Created under the window to take on its scale, then moved to the root with its world
            // placement kept, so it looks the same but no longer depends on the window.
            feature = Instantiate(features, window);
            feature.Transform.SetParent(Transform, true);
        }
    }

    /// <summary>
    /// Layer 0 is left as it is, so it stays visible in both stages. Before the level is built this
    /// does nothing.
    /// </summary>
    public void ChangeStage()
    {
        if (main is { } picture)
        {
            SetLayer(picture, "1", false);
            SetLayer(picture, "2", true);
        }
    }

    public async Task OpenFeatureMask()
    {
        if (FeatureMask is not { } mask)
        {
            return;
        }

        // Made fully transparent before it is activated, otherwise the colour left from earlier
        // could flash up before the fade.
        mask.Color = new Color(0, 0, 0, 0);
        mask.SceneObject.SetActive(true);
        PlaySound(LevelManager.OpenSound);
        await FadeMask(mask, MaskAlpha, MaskOpenSeconds);
    }

    public async Task CloseFeatureMask()
    {
        if (FeatureMask is not { } mask)
        {
            return;
        }

        PlaySound(LevelManager.CloseSound);
        await FadeMask(mask, 0f, MaskCloseSeconds);
        // Switched off only once the fade has ended; doing it earlier would cut the fade short.
        mask.SceneObject.SetActive(false);
    }

    /// <summary>
    /// The task completes when the control reports arrival, or at once without a control.
    /// TrySetResult tolerates a callback that comes more than once.
    /// </summary>
    public Task ResetPos()
    {
        var arrived = new TaskCompletionSource();
        if (dsControl is { } control)
        {
            control.ResetPos(() => arrived.TrySetResult());
        }
        else
        {
            arrived.SetResult();
        }

        return arrived.Task;
    }

    public void ResetPosImmediate() => dsControl?.ResetPosImmediate();

    public void DoFocus(Transform target, Action? callback)
    {
        if (dsControl is { } control)
        {
            control.DoFocus(target, callback);
        }
        else
        {
            callback?.Invoke();
        }
    }

    public void ShowCorrectEffect(Transform target, Vector3 scale, Vector3 movePos, bool inFeature, Action? callback)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (CorrectEffect is null)
        {
            callback?.Invoke();
            return;
        }

        var clone = Instantiate(CorrectEffect.SceneObject, target);
        if (inFeature)
        {
            // The clone's renderers are freed from the sprite mask here because a feature is not
            // clipped to the window as the main picture is.
            foreach (var renderer in clone.GetComponentsInChildren<SpriteRenderer>(true))
            {
                renderer.MaskInteraction = SpriteMaskInteraction.None;
            }
        }

        clone.SetActive(true);
        PlaySound(LevelManager.CorrectSound);
        var effect = clone.GetComponent<FindItemEffectSubCell>()!;
        effect.Show(scale, target.Position, false).Take(1).Subscribe(_ =>
        {
            // The target may be destroyed while the effect plays. The trail then starts at its own
            // end point, so the callback still comes after TrailSeconds.
            var from = EngineObject.IsAlive(target) ? target.Position : movePos;
            MoveTrail(from, movePos, callback);
        }).AddTo(this);
    }

    public void ShowWrongEffect(Vector3 pos, Action? callback)
    {
        if (WrongEffect is null)
        {
            callback?.Invoke();
            return;
        }

        var clone = Instantiate(WrongEffect.SceneObject, Transform);
        clone.SetActive(true);
        PlaySound(LevelManager.WrongSound);
        clone.GetComponent<WrongEffectSubCell>()!.Show(pos, 1f).Take(1).Subscribe(_ =>
        {
            Destroy(clone);
            callback?.Invoke();
        }).AddTo(this);
    }

    public void MoveTrail(Vector3 startPos, Vector3 endPos, Action? callBack)
    {
        if (findItemTrail is not { } trail)
        {
            callBack?.Invoke();
            return;
        }

        // The trail is moved while inactive, so its jump from the last end point to the new start
        // is not shown.
        trail.SceneObject.SetActive(false);
        trail.Position = startPos;
        trail.SceneObject.SetActive(true);
        trail.DOMove(endPos, TrailSeconds).SetEase(Ease.OutQuart).SetTarget(this).OnComplete(() =>
        {
            trail.SceneObject.SetActive(false);
            callBack?.Invoke();
        });
    }

    /// <summary>
    /// The tip waits for the focus to finish, because the picture may still be moving under the
    /// target until then.
    /// </summary>
    public void ShowTipInMainArea(Transform target, Action? callback) =>
        DoFocus(target, () =>
        {
            TipEffect?.Show(target);
            callback?.Invoke();
        });

    public void ShowTipInFeature(Transform target) => TipEffect?.Show(target);

    public void HideTip() => TipEffect?.Stop();

    public bool CheckValidClick(PointerEventData data) => root is { } window && LevelManager.CheckRaycastHit(data, window.SceneObject);

    /// <summary>A template the level manager has loaded already, so its stream answers at once.</summary>
    private static SceneObject? LoadedNow(AddressableObject reference)
    {
        // Filled only if the stream answers during Subscribe. The subscription is disposed on
        // return, so a later answer is lost and the caller gets null.
        SceneObject? loaded = null;
        using var _ = reference.LoadTemplate().Take(1).Subscribe(t => loaded = t);
        return loaded;
    }

    private static void SetLayer(SceneObject picture, string name, bool active) => picture.Transform.Find(name)?.SceneObject.SetActive(active);

    private static void PlaySound(long id) => SoundManager.Instance?.PlayEffectSound(id, false);

    private async Task FadeMask(SpriteRenderer mask, float alpha, float seconds)
    {
        var fade = Tween.To(() => mask.Color.A, a => mask.Color = mask.Color with { A = a }, alpha, seconds).SetTarget(this);
        // LastAsync throws on a stream that ends without a value; DefaultIfEmpty supplies one, so
        // such a fade simply completes.
        await fade.AsObservable().DefaultIfEmpty().LastAsync().ToTask();
    }
}

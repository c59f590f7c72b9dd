using System.Numerics;
using Tessamoor.Engine.Core;

namespace Tessamoor.Engine.Tweens;

/// <summary>
/// One authored tween on an object, played by code through its identifier ("open", "close" ...).
/// The tween is built when first needed (at Start when <see cref="AutoPlay"/>, else on the first control call),
/// is not killed when it ends unless <see cref="AutoKill"/>, and is killed with the behaviour.
/// For the X and Y kinds only the matching component of <see cref="EndValue"/> counts; a punch or a shake reads
/// <see cref="EndValue"/> as the punch or the strength.
/// </summary>
public sealed class TweenAnimation : Behaviour
{
    [SerializeField]
    private TweenAnimationKind kind;

    [SerializeField]
    private Transform? target;

    [SerializeField]
    private Vector3 endValue;

    [SerializeField]
    private float duration = 1f;

    [SerializeField]
    private float delay;

    [SerializeField]
    private Ease ease = Ease.OutQuad;

    [SerializeField]
    private int loops = 1;

    [SerializeField]
    private LoopType loopType;

    [SerializeField]
    private string id = string.Empty;

    [SerializeField]
    private bool autoPlay = true;

    [SerializeField]
    private bool autoKill;

    [SerializeField]
    private bool isRelative;

    [SerializeField]
    private bool isFrom;

    [SerializeField]
    private bool ignoreTimeScale;

    /// <summary>Raised each time the tween completes playing forward.</summary>
    public event Action? Completed;

    public TweenAnimationKind Kind { get => kind; set => kind = value; }

    /// <summary>The animated transform; its own object's transform when not set.</summary>
    public Transform? Target { get => target; set => target = value; }

    public Vector3 EndValue { get => endValue; set => endValue = value; }

    public float Duration { get => duration; set => duration = value; }

    public float Delay { get => delay; set => delay = value; }

    public Ease Ease { get => ease; set => ease = value; }

    public int Loops { get => loops; set => loops = value; }

    public LoopType LoopType { get => loopType; set => loopType = value; }

    public string Id { get => id; set => id = value ?? string.Empty; }

    public bool AutoPlay { get => autoPlay; set => autoPlay = value; }

    public bool AutoKill { get => autoKill; set => autoKill = value; }

    public bool IsRelative { get => isRelative; set => isRelative = value; }

    public bool IsFrom { get => isFrom; set => isFrom = value; }

    public bool IgnoreTimeScale { get => ignoreTimeScale; set => ignoreTimeScale = value; }

    /// <summary>The live tween, if built and not killed.</summary>
    public Tween? Tween { get; private set; }

    public void DOPlay() => EnsureTween().Play();

    public void DOPlayForward() => EnsureTween().PlayForward();

    public void DOPlayBackwards() => EnsureTween().PlayBackwards();

    public void DOPause() => Tween?.Pause();

    public void DORewind() => EnsureTween().Rewind();

    public void DORestart() => EnsureTween().Restart();

    public void DOComplete() => EnsureTween().Complete();

    public void DOKill()
    {
        Tween?.Kill();
        Tween = null;
    }

    // The *ById operations act on every tween component of this object with that identifier.
    public void DOPlayById(string tweenId) => ForEachWithId(tweenId, static a => a.DOPlay());

    public void DOPlayForwardById(string tweenId) => ForEachWithId(tweenId, static a => a.DOPlayForward());

    public void DOPlayBackwardsById(string tweenId) => ForEachWithId(tweenId, static a => a.DOPlayBackwards());

    public void DORestartById(string tweenId) => ForEachWithId(tweenId, static a => a.DORestart());

    public void DORewindById(string tweenId) => ForEachWithId(tweenId, static a => a.DORewind());

    public void DOPauseById(string tweenId) => ForEachWithId(tweenId, static a => a.DOPause());

    public void DOKillById(string tweenId) => ForEachWithId(tweenId, static a => a.DOKill());

    protected override void Start()
    {
        if (autoPlay && Tween is null)
            Build();
    }

    protected override void OnDestroy() => DOKill();

    private Tween EnsureTween()
    {
        if (Tween is null || !Tween.IsActive)
        {
            Build();
            Tween!.Pause();
        }

        return Tween;
    }

    private void Build()
    {
        Tween?.Kill();
        var animated = target ?? Transform;
        var tween = Create(animated);
        Tween = tween;
        tween.SetDelay(delay)
            .SetLoops(loops, loopType)
            .SetAutoKill(autoKill)
            .SetUpdate(ignoreTimeScale)
            .SetId(string.IsNullOrEmpty(id) ? null : id)
            .OnComplete(() => Completed?.Invoke());
        if (kind is not (TweenAnimationKind.PunchScale or TweenAnimationKind.ShakePosition))
            tween.SetEase(ease);
    }

    private Tween Create(Transform animated)
    {
        return kind switch
        {
            TweenAnimationKind.LocalMoveX => Shape(animated.DOLocalMoveX(endValue.X, duration)),
            TweenAnimationKind.LocalMoveY => Shape(animated.DOLocalMoveY(endValue.Y, duration)),
            TweenAnimationKind.Move => Shape(animated.DOMove(endValue, duration)),
            TweenAnimationKind.Scale => Shape(animated.DOScale(endValue, duration)),
            TweenAnimationKind.LocalRotate => Shape(animated.DOLocalRotate(endValue, duration)),
            TweenAnimationKind.Rotate => Shape(animated.DORotate(endValue, duration)),
            TweenAnimationKind.PunchScale => animated.DOPunchScale(endValue, duration),
            TweenAnimationKind.ShakePosition => animated.DOShakePosition(duration, endValue),
            _ => Shape(animated.DOLocalMove(endValue, duration)),
        };
    }

    private Tweener<T> Shape<T>(Tweener<T> tweener)
    {
        if (isFrom)
            return tweener.From(isRelative);
        return tweener.SetRelative(isRelative);
    }

    private void ForEachWithId(string tweenId, Action<TweenAnimation> action)
    {
        var all = SceneObject.GetComponents<TweenAnimation>();
        for (var i = 0; i < all.Count; i++)
        {
            if (all[i].id == tweenId)
                action(all[i]);
        }
    }
}

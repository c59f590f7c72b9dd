using System.Numerics;
using System.Reactive.Linq;
using System.Reactive.Threading.Tasks;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Events;
using Tessamoor.Engine.Tweens;
using Tessamoor.Game.Flow;
using Tessamoor.Game.Settings;

namespace Tessamoor.Game.Level;

/// <summary>
/// A close-up of the scene: hidden until the level manager opens it, when it grows out of the tap position. A tap on
/// its own background (not on a point inside it) is a tap on the main area.
/// </summary>
public sealed partial class LevelFeatureScript : Behaviour, IPointerClickHandler
{
    public const float OpenSeconds = 0.3f;
    public const float CloseScaleSeconds = 0.2f;
    public const float CloseMoveSeconds = 0.3f;

    public int FeatureIndex;

    [NonSerialized]
    public Transform? tr;

    /// <summary>The world position the close-up opened from.</summary>
    [NonSerialized]
    public Vector3 startLocation;

    [NonSerialized]
    private bool _registered;

    public Task OpenFeature(Vector3 pos)
    {
        var t = tr ??= Transform;
        t.DOKill();
        startLocation = pos;
        t.Position = pos;
        t.LocalScale = Vector3.Zero;
        SceneObject.SetActive(true);
        var open = Tween.Sequence()
            .Join(t.DOLocalMove(Vector3.Zero, PlayerSettings.MotionSeconds(OpenSeconds)))
            .Join(t.DOScale(Vector3.One, PlayerSettings.MotionSeconds(OpenSeconds)))
            .SetTarget(t);
        return open.AsObservable().DefaultIfEmpty().ToTask();
    }

    public async Task CloseFeature()
    {
        var t = tr ??= Transform;
        t.DOKill();
        var close = Tween.Sequence()
            .Join(t.DOScale(Vector3.Zero, PlayerSettings.MotionSeconds(CloseScaleSeconds)))
            .Join(t.DOMove(startLocation, PlayerSettings.MotionSeconds(CloseMoveSeconds)))
            .SetTarget(t);
        await close.AsObservable().DefaultIfEmpty();
        SceneObject.SetActive(false);
        t.LocalScale = Vector3.One;
    }

    public void OnPointerClick(PointerEventData eventData) => LevelManager.MainAreaClick(eventData);

    protected override void Awake() => tr = Transform;

    protected override void Start() => Register();

    protected override void OnDestroy() => tr?.DOKill();

    // The feature's template is built active so that this runs; it hides itself right after.
    private void Register()
    {
        if (_registered)
        {
            return;
        }

        _registered = true;
        SceneObject.SetActive(false);
        LevelManager.RegisterFeatureRoot(this);
    }
}

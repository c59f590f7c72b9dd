using System.Numerics;
using System.Reactive;
using System.Reactive.Linq;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Events;
using Tessamoor.Engine.Streams;
using Tessamoor.Engine.Tweens;
using Tessamoor.Engine.UI;
using Tessamoor.Game.Flow;

namespace Tessamoor.Game.UI;

/// <summary>
/// Press feedback for a UI element: it grows while pressed and springs back when released, with a click sound. On an
/// object without a UI graphic and rectangle it does nothing.
/// </summary>
public sealed class ButtonClickEffectScript : Behaviour
{
    private const float GrowSeconds = 0.15f;
    private const float SpringSeconds = 0.4f;
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    public bool playClickAnim = true;
    public bool playClickSound = true;

    /// <summary>The rest scale.</summary>
    public Vector3 originScale = Vector3.One;

    /// <summary>The pressed scale is <see cref="originScale"/> times this.</summary>
    public float clickScaleModulus = 1.1f;

    private Graphic? _graphic;
    private RectTransform? _rect;

    static ButtonClickEffectScript()
    {
        StaticState.Register(nameof(ButtonClickEffectScript), () => ClickSound = null);
    }

    /// <summary>Plays the game's click sound; the sound manager sets it.</summary>
    public static Action? ClickSound { get; set; }

    protected override void Awake()
    {
        _graphic = GetComponent<Graphic>();
        _rect = Transform as RectTransform;
        if (_graphic is null || _rect is null)
        {
            return;
        }

        _rect.SetPivotKeepingPlace(Centre);
        if (!playClickAnim)
        {
            return;
        }

        // The pointer streams of an object serve UI graphics as well as colliders.
        var pointer = _graphic.SceneObject.GetOrAddComponent<OnPointerClickAsObservable_2DCollider>();
        pointer.OnPointerDownAsObservable().Subscribe(_ => OnPress(pointer)).AddTo(this);
    }

    protected override void OnDestroy() => Transform.DOKill();

    private void OnPress(OnPointerClickAsObservable_2DCollider pointer)
    {
        Transform.DOKill();
        var grow = Transform.DOScale(originScale * clickScaleModulus, GrowSeconds).SetEase(Ease.OutBack).AsObservable();
        var release = pointer.OnPointerUpAsObservable().Take(1).Select(_ => Unit.Default);

        // Both are needed, so this fires at the release; ending there disposes the grow, stopping it if it still runs.
        grow.Zip(release, (_, _) => Unit.Default)
            .Take(1)
            .Subscribe(_ => Transform.DOScale(originScale, SpringSeconds).SetEase(Ease.OutElastic));
        if (playClickSound)
        {
            ClickSound?.Invoke();
        }
    }
}

/*
 * Shows, fades in and hides the tip button, and passes its clicks to LevelManager. It starts
 * hidden, and Show and Hide share one tween target so neither leaves the other's fade running.
 */
using Tessamoor.Engine.Loop;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Streams;
using Tessamoor.Engine.Tweens;
using Tessamoor.Engine.UI;
using Tessamoor.Game.Assets;

namespace Tessamoor.Game.Level;

/// <summary>The button that asks for a tip.</summary>
public sealed class TipButtonScript : TemplateAsset
{
    public const float FadeSeconds = 0.25f;

    [NonSerialized]
    private CanvasGroup? _canvasGroup;

    static TipButtonScript()
    {
        StaticState.Register(nameof(TipButtonScript), () => Instance = null);
    }

    public static TipButtonScript? Instance { get => LoopServices.Current.Find<TipButtonScript>(); private set => LoopServices.Current.Set(value); }

    public Task Show() => LevelUiMotion.FadeIn(SceneObject, _canvasGroup, FadeSeconds, this);

    public void Hide()
    {
        // Stops a fade in progress before hiding, so no tween keeps changing the alpha of a hidden
        // button.
        TweenRunner.Default.Kill(this);
        SceneObject.SetActive(false);
    }

    protected override void Awake()
    {
        Instance = this;
        GetComponent<Button>()?.OnClickAsObservable().Subscribe(_ => LevelManager.TipButtonClick()).AddTo(this);
        SceneObject.SetActive(false);
        _canvasGroup = GetComponent<CanvasGroup>();
    }

    protected override void OnDestroy()
    {
        TweenRunner.Default.Kill(this);
        // A newer button may have registered itself already, and it must stay registered.
        if (Instance == this)
        {
            Instance = null;
        }
    }
}

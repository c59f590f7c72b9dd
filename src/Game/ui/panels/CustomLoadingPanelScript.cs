using Tessamoor.Engine.Loop;
using System.Reactive;
using System.Reactive.Linq;
using Tessamoor.Engine;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Rendering;
using Tessamoor.Engine.Tweens;
using Tessamoor.Engine.UI;
using Tessamoor.Game.Assets;
using Tessamoor.Game.Core;
using Tessamoor.Game.Flow;
using Tessamoor.Game.Sound;

namespace Tessamoor.Game.UI.Panels;

/// <summary>
/// The colour wipe around scene changes: a dissolve in from a colour, or a plain fade to a colour, and the fade out
/// again. The scene manager reaches its plain fade through its transition hook.
/// </summary>
public sealed class CustomLoadingPanelScript : BehaviourInit, IPanelDefaultActive
{
    public const string FadeAmount = "_FadeAmount";
    public const long DissolveSoundId = 10002;
    public const float HideSeconds = 0.3f;
    public const string DissolveShader = "UI/Dissolve";

    private static CustomLoadingPanelScript? instance { get => LoopServices.Current.Find<CustomLoadingPanelScript>(); set => LoopServices.Current.Set(value); }

    public Material? mat;

    [NonSerialized]
    public Image? img;

    // What the image draws. The backend's dissolve counts coverage (1 whole, 0 gone), the wipe's amount counts
    // dissolving (0 whole), so the image gets the complement.
    private Material? _shown;

    static CustomLoadingPanelScript()
    {
        StaticState.Register(nameof(CustomLoadingPanelScript), () => instance = null);
    }

    public static CustomLoadingPanelScript? Instance => instance;

    /// <summary>Hidden until a transition shows it.</summary>
    public bool DefaultActive => false;

    /// <summary>Dissolves in from <paramref name="targetColor"/> with the dissolve sound; the panel stays until <see cref="Hide"/>.</summary>
    public void ShowTransitionType1(Color targetColor, float duration, Action? callback = null)
    {
        SceneObject.SetActive(true);
        var image = RequireImage();
        image.Color = targetColor;
        SetFade(1f);
        SoundManager.Instance?.PlayEffectSound(DissolveSoundId, false);
        var material = mat;
        Tween.To(() => material?.GetFloat(FadeAmount) ?? 1f, SetFade, 0f, duration)
            .From(1f)
            .SetTarget(this)
            .OnComplete(callback);
    }

    /// <summary>Fades the image in to <paramref name="targetColor"/>; the callback runs once the screen is covered.</summary>
    public void ShowTransitionType2(Color targetColor, float duration, Action? callback = null)
    {
        SceneObject.SetActive(true);
        var image = RequireImage();
        image.Color = targetColor with { A = 0f };
        SetFade(0f);
        Tween.To(() => image.Color.A, a => image.Color = image.Color with { A = a }, 1f, duration)
            .SetTarget(this)
            .OnComplete(callback);
    }

    /// <summary>Fades the image out over 0.3 s, then hides the panel; the task ends with the fade's stream.</summary>
    public async Task Hide()
    {
        var image = RequireImage();
        var fade = Tween.To(() => image.Color.A, a => image.Color = image.Color with { A = a }, 0f, HideSeconds)
            .SetTarget(this)
            .OnComplete(() => SceneObject.SetActive(false));
        await fade.AsObservable().DefaultIfEmpty();
    }

    protected override void Initialize()
    {
        instance = this;
        img = GetComponent<Image>();

        // Content cannot author a material, so the wipe brings its own unless one was given.
        mat ??= new Material(DissolveShader, nameof(CustomLoadingPanelScript));
        _shown = new Material(mat.ShaderName, mat.Name + " (Shown)");
        if (img is not null)
        {
            img.Material = _shown;
        }

        SetFade(mat.GetFloat(FadeAmount));
        SceneInfoManager.ShowTransitionType2 = CoverScreen;
    }

    protected override void OnDestroy()
    {
        TweenRunner.Default.Kill(this);
        if (instance == this)
        {
            instance = null;
        }
    }

    private void SetFade(float amount)
    {
        mat?.SetFloat(FadeAmount, amount);
        _shown?.SetFloat(FadeAmount, 1f - amount);
    }

    private IObservable<Unit> CoverScreen(Color color, float seconds) => Observable.Create<Unit>(observer =>
    {
        ShowTransitionType2(color, seconds, () =>
        {
            observer.OnNext(Unit.Default);
            observer.OnCompleted();
        });
        return System.Reactive.Disposables.Disposable.Empty;
    });

    private Image RequireImage() => img ??= GetComponent<Image>() ?? throw new InvalidOperationException("The colour wipe panel has no image.");
}

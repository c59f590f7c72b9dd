/*
 * Counts wrong taps down from the configured number and asks for an interstitial when they run
 * out. Awake fills the count and its label and hides the object. Show and Hide change only the
 * visibility, so the count carries on across them, while ChangeCount does the counting and
 * rewrites the label.
 */
using Tessamoor.Engine.Loop;
using System.Globalization;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Tweens;
using Tessamoor.Engine.UI;
using Tessamoor.Game.Assets;
using Tessamoor.Game.Services.Ads;

namespace Tessamoor.Game.Level;

/// <summary>Shows how many wrong taps remain before an interstitial advertisement.</summary>
public sealed class ErrorCounterScript : TemplateAsset
{
    public const float FadeSeconds = 0.25f;
    public const string InterstitialPlace = "LevelErrorClick";

    public Label? counterText;

    [NonSerialized]
    private CanvasGroup? _canvasGroup;

    static ErrorCounterScript()
    {
        StaticState.Register(nameof(ErrorCounterScript), () => Instance = null);
    }

    public static ErrorCounterScript? Instance { get => LoopServices.Current.Find<ErrorCounterScript>(); private set => LoopServices.Current.Set(value); }

    public int currentCount { get; private set; }

    private static int InterstitalErrorCount => LevelManager.Config.InterstitalErrorCount;

    public Task Show() => LevelUiMotion.FadeIn(SceneObject, _canvasGroup, FadeSeconds, this);

    public void Hide()
    {
        TweenRunner.Default.Kill(this);
        SceneObject.SetActive(false);
    }

    /// <summary>Counts one wrong tap; the n-th shows an interstitial and starts the count again.</summary>
    public void ChangeCount()
    {
        var before = currentCount;
        currentCount -= 1;
        // With 3 configured the label reads 3, 2, 1; the third tap finds 1, asks for the
        // advertisement and refills to 3, so 0 is not displayed. The second test covers a
        // configured 0 or less: 0 drops to -1, and every tap asks for one.
        if (before == 1 || currentCount < 0)
        {
            AdvertismentManager.ShowFV(InterstitialPlace);
            currentCount = InterstitalErrorCount;
        }

        ShowCount();
    }

    protected override void Awake()
    {
        Instance = this;
        SceneObject.SetActive(false);
        currentCount = InterstitalErrorCount;
        ShowCount();
        _canvasGroup = GetComponent<CanvasGroup>();
    }

    protected override void OnDestroy()
    {
        TweenRunner.Default.Kill(this);
        // Cleared only while it still points here, so destroying an older counter keeps a newer
        // one registered.
        if (Instance == this)
        {
            Instance = null;
        }
    }

    private void ShowCount() => counterText?.Text = string.Format(CultureInfo.InvariantCulture, "{0}", currentCount);
}

/*
 * Offers the way on from inside a finished scene. Awake wires the first button found on or under
 * this object to LevelManager.ToNextLevel and leaves the object hidden; Show fades it in and Hide
 * switches it off at once.
 */
using Tessamoor.Engine.Loop;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Streams;
using Tessamoor.Engine.Tweens;
using Tessamoor.Engine.UI;
using Tessamoor.Game.Assets;

namespace Tessamoor.Game.Level;

/// <summary>The next-level control shown in a finished scene after the player chose to stay.</summary>
public sealed class NextLevelButtonScript : TemplateAsset
{
    public const float FadeSeconds = 0.25f;

    public SceneObject? staminaMark;

    [NonSerialized]
    private CanvasGroup? _canvasGroup;

    static NextLevelButtonScript()
    {
        StaticState.Register(nameof(NextLevelButtonScript), () => Instance = null);
    }

    public static NextLevelButtonScript? Instance { get => LoopServices.Current.Find<NextLevelButtonScript>(); private set => LoopServices.Current.Set(value); }

    public Task Show()
    {
        // Set again on each show, because it depends on whether the next level has been played by
        // then.
        staminaMark?.SetActive(!LevelManager.NextLevelPlayed());
        return LevelUiMotion.FadeIn(SceneObject, _canvasGroup, FadeSeconds, this);
    }

    public void Hide()
    {
        // Tweens targeting this script end first, so none goes on running for the hidden control.
        TweenRunner.Default.Kill(this);
        SceneObject.SetActive(false);
    }

    protected override void Awake()
    {
        Instance = this;
        GetComponentInChildren<Button>(includeInactive: true)?.OnClickAsObservable().Subscribe(_ => LevelManager.ToNextLevel()).AddTo(this);
        SceneObject.SetActive(false);
        _canvasGroup = GetComponent<CanvasGroup>();
    }

    protected override void OnDestroy()
    {
        TweenRunner.Default.Kill(this);
        if (Instance == this)
        {
            Instance = null;
        }
    }
}

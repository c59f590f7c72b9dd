using Tessamoor.Engine.Loop;
using System.Numerics;
using Tessamoor.Engine.Audio;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Events;
using Tessamoor.Engine.Rendering;
using Tessamoor.Engine.Text;
using Tessamoor.Engine.Tweens;
using Tessamoor.Engine.Tweens.Values;
using Tessamoor.Engine.UI;
using Tessamoor.Game.Assets;
using Tessamoor.Game.Mls;
using Tessamoor.Game.Settings;
using Tessamoor.Game.Sound;
using Tessamoor.Game.Tutorial;

namespace Tessamoor.Game.Level;

/// <summary>The dialogue box: a speaker's picture and the line, typed while its voice plays.</summary>
public sealed class DialogueRootScript : TemplateAsset, IPointerClickHandler
{
    public const float ShowSeconds = 0.5f;
    public const float HideSeconds = 0.4f;
    public const float DropUnits = 10f;
    public const float HiddenScale = 0.85f;
    public const long OpenSoundId = 10007;

    public Image? avatarImage;
    public Label? dialogueContent;
    public Label? speakerText;

    [NonSerialized]
    private CanvasGroup? _canvasGroup;

    /// <summary>
    /// Resting position, read once in FirstRun. Both animations are computed from it and not from
    /// the current position, so an interrupted one cannot make the box drift.
    /// </summary>
    [NonSerialized]
    private Vector3 startPos;

    [NonSerialized]
    private Tween? doTextTween;

    /// <summary>
    /// Clip last started by SetDialogue. It stays set after the clip has played out, until
    /// StopVoice or the next line replaces it.
    /// </summary>
    [NonSerialized]
    private AudioClip? lastAudio;

    [NonSerialized]
    private bool _started;

    static DialogueRootScript()
    {
        StaticState.Register(nameof(DialogueRootScript), () => Instance = null);
    }

    public static DialogueRootScript? Instance { get => LoopServices.Current.Find<DialogueRootScript>(); private set => LoopServices.Current.Set(value); }

    /// <summary>The voice of the line on show, or none.</summary>
    public AudioClip? CurrentVoice => lastAudio;

    /// <summary>Whether the line is still being typed.</summary>
    public bool Typing => doTextTween is { IsActive: true };

    public async Task Show(Sprite? avatar)
    {
        FirstRun();
        SetAvatar(avatar);
        if (dialogueContent is not null)
        {
            dialogueContent.Text = string.Empty;
            dialogueContent.MaxVisibleCharacters = -1;
        }
        TweenRunner.Default.Kill(this);
        var low = Lowered();
        Transform.Position = low;
        Transform.LocalScale = HiddenScale * Vector3.One;
        _canvasGroup?.Alpha = 0f;
        _canvasGroup?.BlocksRaycasts = true;
        SceneObject.SetActive(true);
        SoundManager.Instance?.PlayEffectSound(OpenSoundId, false);

        var rise = Tween.Sequence().SetTarget(this);
        rise.Append(Transform.DOMove(startPos, PlayerSettings.MotionSeconds(ShowSeconds)).SetEase(Ease.OutBack));
        rise.Join(Transform.DOScale(Vector3.One, PlayerSettings.MotionSeconds(ShowSeconds)).SetEase(Ease.OutBack));
        if (_canvasGroup is not null)
        {
            rise.Join(LevelUiMotion.Fade(_canvasGroup, 1f, PlayerSettings.MotionSeconds(ShowSeconds)));
        }

        await LevelUiMotion.Play(rise);
        if (LevelManager.IsTutorialLevel)
        {
            TutorialManager.Instance?.Show(TutorialStepKeys.Dialogue);
        }
    }

    public async Task Hide()
    {
        FirstRun();
        StopVoice();
        TweenRunner.Default.Kill(this);

        // The box stays where it was, see-through: it must not take the taps meant for the picture under it.
        _canvasGroup?.BlocksRaycasts = false;
        var sink = Tween.Sequence().SetTarget(this);
        sink.Append(Transform.DOMove(Lowered(), PlayerSettings.MotionSeconds(HideSeconds)).SetEase(Ease.InBack));
        sink.Join(Transform.DOScale(HiddenScale * Vector3.One, PlayerSettings.MotionSeconds(HideSeconds)).SetEase(Ease.InBack));
        if (_canvasGroup is not null)
        {
            sink.Join(LevelUiMotion.Fade(_canvasGroup, 0f, PlayerSettings.MotionSeconds(HideSeconds)));
        }

        if (LevelManager.IsTutorialLevel)
        {
            TutorialManager.Instance?.Finish(TutorialStepKeys.Dialogue);
        }

        await LevelUiMotion.Play(sink);
    }

    /// <summary>Shows and types one line; <paramref name="callback"/> runs when the typing completes on its own.</summary>
    public void SetDialogue(Sprite? avatar, AudioClip? audio, string text, Action? callback)
    {
        ArgumentNullException.ThrowIfNull(text);
        StopVoice();
        doTextTween?.Kill();
        SetAvatar(avatar);
        lastAudio = audio;
        if (audio is not null)
        {
            SoundManager.Player?.PlayVoice(audio);
        }

        var label = dialogueContent;
        if (label is null)
        {
            callback?.Invoke();
            return;
        }

        var speed = MLSController.DoTextSpeed;
        if (speed <= 0f)
        {
            // Without a typing speed the line simply appears.
            label.Text = text;
            label.MaxVisibleCharacters = -1;
            callback?.Invoke();
            return;
        }

        // The line is laid out once, whole, and typed by revealing its characters: the text never changes while it types.
        label.Text = text;
        label.MaxVisibleCharacters = 0;
        var characters = RichTextTyping.CountVisible(text, label.RichText);

        // The voices were made for the Chinese lines; a line in another language types over its voice, so both end together.
        if (audio is { Length: > 0.1 } && MLSController.CurrentLanguage != SupportLanguageType.简体中文 && characters > 0)
        {
            speed = (float)(characters / audio.Length);
        }

        doTextTween = Tween.To(() => label.MaxVisibleCharacters, v => label.MaxVisibleCharacters = v, characters, speed, RevealCountOps.Instance)
            .SetSpeedBased()
            .SetEase(Ease.Linear)
            .SetTarget(label)
            .OnComplete(callback)
            .OnKill(() => label.MaxVisibleCharacters = -1);
    }

    [NonSerialized]
    private readonly Dictionary<string, string> _speakerNames = new(StringComparer.Ordinal);

    /// <summary>The name over the line: who is speaking; empty for a speaker the texts do not name.</summary>
    public void SetSpeaker(string name) => speakerText?.Text = name;

    /// <summary>The speaker's name for an avatar, looked up once per box: lines advance without making texts.</summary>
    public void SetSpeakerOf(string avatarKey)
    {
        if (!_speakerNames.TryGetValue(avatarKey, out var name))
        {
            name = SpeakerName(avatarKey);
            _speakerNames[avatarKey] = name;
        }

        SetSpeaker(name);
    }

    /// <summary>The speaker's name for an avatar picture: the text "speaker." and the picture's file name.</summary>
    public static string SpeakerName(string avatarKey)
    {
        var name = Path.GetFileNameWithoutExtension(avatarKey ?? string.Empty);
        if (name.Length == 0)
        {
            return string.Empty;
        }

        var id = "speaker." + name;
        var text = new MLSID(id).ToLocalizeString();
        return text == "ID-" + id ? string.Empty : text;
    }

    /// <summary>Shows the whole line at once without running the typing's callback.</summary>
    public void SkipDialogue() => doTextTween?.Kill(complete: false);

    public void OnPointerClick(PointerEventData eventData) => LevelManager.DialogueClick();

    protected override void Awake() => Instance = this;

    protected override void Start() => FirstRun();

    protected override void OnDestroy()
    {
        StopVoice();
        TweenRunner.Default.Kill(this);
        // The typing tween targets the label, so killing the tweens of this component does not
        // reach it.
        doTextTween?.Kill();
        if (Instance == this)
        {
            Instance = null;
        }
    }

    // The box may be shown before its first frame has run, so the first show does what the first run would.
    private void FirstRun()
    {
        // Without this guard, a Start that comes after Show would record the lowered position as
        // the resting one and deactivate the box again.
        if (_started)
        {
            return;
        }

        _started = true;
        Instance = this;
        _canvasGroup = GetComponent<CanvasGroup>();
        startPos = Transform.Position;
        SceneObject.SetActive(false);
    }

    /// <summary>
    /// Start point of Show and end point of Hide: the resting position moved down by DropUnits,
    /// converted by LevelUiMotion for this transform.
    /// </summary>
    private Vector3 Lowered() => startPos - new Vector3(0f, LevelUiMotion.CameraUnitsAt(Transform, DropUnits), 0f);

    private void SetAvatar(Sprite? avatar)
    {
        if (avatarImage is not null)
        {
            avatarImage.Sprite = avatar?.AsUiSprite();
            avatarImage.Enabled = avatar is not null;
        }
    }

    private void StopVoice()
    {
        if (lastAudio is null)
        {
            return;
        }

        // Stops the clip on the same player that SetDialogue started it on, then forgets it, so a
        // repeated call does nothing.
        SoundManager.Player?.StopEffectSound(lastAudio);
        lastAudio = null;
    }
}

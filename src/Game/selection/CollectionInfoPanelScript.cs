/*
 * Shows one collectible at a time, filled from its saved bits, and animates the panel in and out.
 * Each opening method fills the panel through setPanel, stops old tweens and hides the panel in
 * PrepareHidden, places the icon, and only then activates the object and awaits the tweens. All of
 * them rely on Awake having stored the icon's resting position, the backdrop and the dots. Opening
 * also sets isGetAnim, which later picks the closing animation, while Browsing decides whether the
 * panel closes itself or leaves that to LevelManager. Unlocking is passed on to LevelManager, and
 * ShowCollectionDesc only plays the reveal.
 */
using Tessamoor.Engine.Loop;
using System.Numerics;
using System.Reactive.Linq;
using System.Reactive.Threading.Tasks;
using Tessamoor.Engine;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Logging;
using Tessamoor.Engine.Rendering;
using Tessamoor.Engine.Streams;
using Tessamoor.Engine.Tweens;
using Tessamoor.Engine.UI;
using Tessamoor.Game.Assets;
using Tessamoor.Game.Flow;
using Tessamoor.Game.Level;
using Tessamoor.Game.Mls;
using Tessamoor.Game.Sound;

namespace Tessamoor.Game.Selection;

/// <summary>
/// The panel of one collectible: icon, name and its description (once found) or location tip (before), each masked
/// until unlocked. Opened by collecting, with the icon flying in from the tap, or from the level's collection list.
/// </summary>
public sealed class CollectionInfoPanelScript : TemplateAsset
{
    public const long CollectSoundId = 10005;
    public const float IconSeconds = 0.4f;
    public const float FadeInSeconds = 0.2f;
    public const float UnknownFadeInSeconds = 0.3f;
    public const float CloseFadeSeconds = 0.2f;
    public const float DescSeconds = 0.3f;
    public const float BackdropAlpha = 0.75f;
    public const float InactiveDotScale = 0.9f;

    /// <summary>
    /// The reference lives in the current loop's services rather than in a static field, so what it
    /// returns depends on which loop is current.
    /// </summary>
    private static CollectionInfoPanelScript? instance { get => LoopServices.Current.Find<CollectionInfoPanelScript>(); set => LoopServices.Current.Set(value); }

    public Image? iconImage;
    public Label? titleText;
    public Label? descText;
    public Label? unknownDescText;
    public Button? closeButton;
    public CanvasGroup? rootCG;
    public SceneObject? switchRoot;
    public SceneObject? dotRoot;
    public SceneObject? unknownDescMask;
    public Color dotInactiveColor = new(1f, 1f, 1f, 0.4f);
    public Button[] switchButtons = [];
    public Sprite? UnknowIcon;
    public MLSID UnknowTitle;
    public MLSID DesUnlock;
    public MLSID GetTip;

    /// <summary>
    /// World position where the icon rests, read in Awake before any animation moves it; flights in
    /// end here, and it stands in when no target rectangle is given.
    /// </summary>
    [NonSerialized]
    public Vector3 imageStartPos;

    /// <summary>
    /// True after ShowCollectionGetAnim, false after ShowCollectionInfo; ShowCollectionGetCloseAnim
    /// reads it to choose between flying the icon away and fading out.
    /// </summary>
    [NonSerialized]
    public bool isGetAnim;

    [NonSerialized]
    public Image? bg;

    [NonSerialized]
    public List<Image> dots = [];

    /// <summary>
    /// The pending icon load; setPanel and OnDestroy dispose it so that a late sprite does not land
    /// on another collectible or a destroyed panel.
    /// </summary>
    [NonSerialized]
    private IDisposable? _iconLoad;

    [NonSerialized]
    private IDisposable? _relayout;

    static CollectionInfoPanelScript()
    {
        StaticState.Register(nameof(CollectionInfoPanelScript), static () => instance = null);
    }

    public static CollectionInfoPanelScript? Instance => instance;

    public CollectionInfo? currentCollection { get; private set; }

    /// <summary>After collecting: the icon grows from the tap's world position into the panel.</summary>
    public async Task ShowCollectionGetAnim(CollectionInfo collectionInfo, Vector3 pos)
    {
        ArgumentNullException.ThrowIfNull(collectionInfo);
        var icon = RequireIcon();
        isGetAnim = true;
        // Hidden before setPanel runs, because setPanel paints the dots only while this object is
        // active.
        switchRoot?.SetActive(false);
        setPanel(collectionInfo);
        // Must come before the icon is placed: it kills running tweens that would otherwise go on
        // moving and scaling the icon.
        PrepareHidden();
        icon.Transform.LocalScale = Vector3.Zero;
        icon.Transform.Position = pos;
        SceneObject.SetActive(true);
        SoundManager.Instance?.PlayEffectSound(CollectSoundId, false);
        await FlyIconIn(icon);
    }

    /// <summary>From a list cell: a found collectible's icon grows out of the cell, an unknown one fades in in place.</summary>
    public async Task ShowCollectionInfo(CollectionInfo collectionInfo, RectTransform? rect)
    {
        ArgumentNullException.ThrowIfNull(collectionInfo);
        var icon = RequireIcon();
        isGetAnim = false;
        switchRoot?.SetActive(true);
        setPanel(collectionInfo);
        PrepareHidden();
        SceneObject.SetActive(true);
        if (collectionInfo.Collected)
        {
            icon.Transform.Position = rect?.Position ?? imageStartPos;
            // Starts the icon at the cell's width: a cell 60 wide and an icon 240 wide give a
            // scale of 0.25, which FlyIconIn then grows to 1.
            icon.Transform.LocalScale = Vector3.One * WidthRatio(rect, icon);
            await FlyIconIn(icon);
            return;
        }

        icon.Transform.Position = imageStartPos;
        icon.Transform.LocalScale = Vector3.One;
        // Only the alpha is cleared, so the fade below brings the icon back with its own tint.
        icon.Color = icon.Color with { A = 0f };
        await Together(
            FadeGroup(rootCG, 1f, UnknownFadeInSeconds),
            FadeImage(icon, 1f, UnknownFadeInSeconds),
            FadeImage(bg, BackdropAlpha, UnknownFadeInSeconds));
    }

    /// <summary>Opened outside a level (a level-selection card's slot): looked at, not unlocked, closed by itself.</summary>
    public bool Browsing { get; private set; }

    /// <summary>Opens the panel for one collectible from a level-selection card; no level is being played.</summary>
    public async Task ShowForBrowsing(CollectionInfo collectionInfo, RectTransform? rect)
    {
        // Also refuses while a browsing panel is still fading out, since CloseBrowsing clears the
        // flag only after the fade.
        if (Browsing || SceneObject.ActiveSelf)
        {
            return;
        }

        // Set before the panel is filled, because SetUnlockText reads it to show the
        // unlock-in-level text instead of a cost.
        Browsing = true;
        await ShowCollectionInfo(collectionInfo, rect);
        // ShowCollectionInfo switches these controls on, so they are turned off after it returns.
        switchRoot?.SetActive(false);
    }

    private async Task CloseBrowsing()
    {
        if (!Browsing || !SceneObject.ActiveSelf)
        {
            return;
        }

        // No target is needed: browsing opens through ShowCollectionInfo, which clears isGetAnim,
        // so the panel takes the fading branch.
        await ShowCollectionGetCloseAnim(null);
        Browsing = false;
    }

    /// <summary>Back (Esc) while browsing closes the panel; false when it is not open for browsing.</summary>
    public bool CloseBrowsingByBack()
    {
        if (!Browsing || !SceneObject.ActiveSelf)
        {
            return false;
        }

        // The fade runs on by itself; the caller learns at once that the key press was used.
        _ = CloseBrowsing();
        return true;
    }

    private void OnClose()
    {
        if (Browsing)
        {
            _ = CloseBrowsing();
            return;
        }

        LevelManager.CloseCollectionInfo(currentCollection);
    }

    /// <summary>Closing: after collecting the icon flies into its list cell, otherwise the panel fades out.</summary>
    public async Task ShowCollectionGetCloseAnim(RectTransform? targetRect)
    {
        var icon = RequireIcon();
        if (isGetAnim)
        {
            var target = targetRect?.Position ?? imageStartPos;
            await Together(
                FadeGroup(rootCG, 0f, CloseFadeSeconds),
                icon.Transform.DOMove(target, IconSeconds),
                icon.Transform.DOScale(Vector3.One * WidthRatio(targetRect, icon), IconSeconds));
            SceneObject.SetActive(false);
            return;
        }

        await Together(
            FadeGroup(rootCG, 0f, CloseFadeSeconds),
            FadeImage(icon, 0f, CloseFadeSeconds),
            FadeImage(bg, 0f, CloseFadeSeconds));
        SceneObject.SetActive(false);
        // The fade left the icon transparent, and the next opening may fly it in without touching
        // its colour, so it is made opaque here while hidden.
        icon.Color = Color.White;
    }

    /// <summary>Lifts the mask off the description or tip once it is unlocked.</summary>
    public async Task ShowCollectionDesc()
    {
        var mask = unknownDescMask;
        var maskGroup = mask?.GetComponent<CanvasGroup>();
        var tweens = new List<Tween>();
        if (descText is { } desc)
        {
            tweens.Add(Tween.To(() => desc.Color, c => desc.Color = c, Color.White, DescSeconds).SetTarget(this));
        }

        if (maskGroup is not null)
        {
            tweens.Add(FadeGroup(maskGroup, 0f, DescSeconds));
        }

        // The list is empty when both the text and the mask group are missing; Together still has
        // to finish then, so that the mask is hidden.
        await Together([.. tweens]);
        mask?.SetActive(false);
        // setPanel only switches the mask on and off, so its alpha is restored here for the next
        // locked entry to be covered again.
        maskGroup?.Alpha = 1f;
    }

    /// <summary>Fills the panel for one collectible.</summary>
    public void setPanel(CollectionInfo c)
    {
        ArgumentNullException.ThrowIfNull(c);
        currentCollection = c;
        var icon = RequireIcon();
        _iconLoad?.Dispose();
        _iconLoad = null;
        bool unlocked;
        // Being collected chooses which text is shown, and a separate bit decides whether it is
        // readable. With state 5 (1 + 4) the item is collected and its tip unlocked, but bit 2 is
        // missing, so the description shows masked.
        if (c.Collected)
        {
            _iconLoad = c.Icon.LoadSprite().Subscribe(sprite =>
            {
                // The sprite may arrive after the player has switched to another collectible or
                // the icon is gone, so both are checked again on arrival.
                if (sprite is not null && ReferenceEquals(currentCollection, c) && !icon.IsDestroyed)
                {
                    icon.Sprite = sprite.AsUiSprite();
                    icon.SetNativeSize();
                }
            });
            SetText(titleText, c.Name);
            SetText(descText, c.Description);
            SetUnlockText(DesUnlock);
            unlocked = c.DescriptionUnlocked;
        }
        else
        {
            icon.Sprite = UnknowIcon?.AsUiSprite();
            icon.SetNativeSize();
            SetText(titleText, UnknowTitle);
            SetText(descText, c.LocationTip);
            SetUnlockText(GetTip);
            unlocked = c.TipUnlocked;
        }

        unknownDescMask?.SetActive(!unlocked);
        // Locked text is transparent as well as masked; ShowCollectionDesc fades it from there to
        // white.
        descText?.Color = unlocked ? Color.White : Color.Clear;

        // The texts changed size; their layouts settle once they have been measured this frame.
        _relayout?.Dispose();
        _relayout = FrameStreams.NextFrame().Subscribe(_ => RebuildLayouts());

        var ids = LevelManager.CurrentLevel?.Collections ?? [];
        // Gives -1 when no level is current or the level does not list this ID; the dots then keep
        // their last look.
        var position = Array.IndexOf(ids, c.ID);
        if (switchRoot is { ActiveSelf: true } && position >= 0)
        {
            for (var i = 0; i < dots.Count; i++)
            {
                var current = i == position;
                dots[i].Transform.LocalScale = Vector3.One * (current ? 1f : InactiveDotScale);
                dots[i].Color = current ? Color.White : dotInactiveColor;
            }
        }
    }

    protected override void Awake()
    {
        instance = this;
        SceneObject.SetActive(false);
        imageStartPos = iconImage?.Transform.Position ?? Vector3.Zero;
        bg = GetComponent<Image>();
        dots.Clear();
        if (dotRoot is not null)
        {
            foreach (var child in dotRoot.Transform.Children)
            {
                // Children without an image are skipped, so a dot's index counts images only;
                // setPanel matches that index to the position in the level's list.
                if (child.SceneObject.GetComponent<Image>() is { } dot)
                {
                    dots.Add(dot);
                }
            }
        }

        closeButton?.OnClickAsObservable().Subscribe(_ => OnClose()).AddTo(this);
        for (var i = 0; i < switchButtons.Length; i++)
        {
            // The first button steps back by one and the second forward by one; a third would step
            // forward by two.
            var step = i == 0 ? -1 : i;
            switchButtons[i]?.OnClickAsObservable().Subscribe(_ => Switch(step)).AddTo(this);
        }

        if (unknownDescMask is not null)
        {
            unknownDescMask.GetOrAddComponent<OnPointerClickAsObservable_2DCollider>()
                .OnPointerClickAsObservable()
                .Where(_ => !Browsing)
                .Subscribe(_ => LevelManager.UnlockCollectionDesc(currentCollection))
                .AddTo(this);
        }
    }

    protected override void OnDestroy()
    {
        TweenRunner.Default.Kill(this);
        _iconLoad?.Dispose();
        _relayout?.Dispose();
        // Clears the reference only if it still points here, so a panel that has since taken its
        // place stays registered.
        if (instance == this)
        {
            instance = null;
        }
    }

    private static Task Together(params Tween[] tweens)
    {
        var sequence = Tween.Sequence();
        foreach (var tween in tweens)
        {
            sequence.Join(tween);
        }

        // ToTask fails on a stream that ends without a value; DefaultIfEmpty supplies one, so
        // awaiting such a sequence completes normally.
        return sequence.AsObservable().DefaultIfEmpty().ToTask();
    }

    private static void SetText(Label? label, MLSID id) => label?.Text = id.ToLocalizeString();

    public const string CostMls = "ui.collection.cost";
    public const string UnlockInLevelMls = "ui.collection.unlockInLevel";

    /// <summary>The unlock caption with what it costs; free while the tutorial shows it, as the unlock then is.</summary>
    private void SetUnlockText(MLSID caption)
    {
        if (unknownDescText is null)
        {
            return;
        }

        if (Browsing)
        {
            // Outside a level nothing is unlocked: the mask says where it can be.
            unknownDescText.Text = new MLSID(UnlockInLevelMls).ToLocalizeString();
            return;
        }

        var text = caption.ToLocalizeString();
        // Without a game manager or config the cost counts as 0, and the caption is shown without
        // a cost line.
        var cost = Core.GameManager.Instance?.GameConfig?.CollectionStaminaCost ?? 0;
        if (cost > 0 && !Tutorial.TutorialManager.TutorialShowing)
        {
            var format = new MLSID(CostMls).ToLocalizeString();
            try
            {
                // A malformed translation throws before the text is assigned, so the plain caption
                // survives and is still shown below.
                text += "\n" + string.Format(System.Globalization.CultureInfo.CurrentCulture, format, cost);
            }
            catch (FormatException)
            {
                Engine.Logging.Log.Error($"The collection panel cannot format \"{format}\" with the unlock's cost.");
            }
        }

        unknownDescText.Text = text;
    }

    /// <summary>How much smaller the other rectangle is than the panel's icon, by width (centred rectangles).</summary>
    private static float WidthRatio(RectTransform? other, Image icon)
    {
        var width = icon.RectTransform.Rect.Width;
        return other is null || width <= 0f ? 1f : other.Rect.Width / width;
    }

    private void Switch(int step)
    {
        var ids = LevelManager.CurrentLevel?.Collections ?? [];
        if (currentCollection is null || ids.Length == 0)
        {
            return;
        }

        var position = Array.IndexOf(ids, currentCollection.ID) + step;
        // The remainder of a negative number is negative in C#, hence the second step. With three
        // entries, going back from 0 gives -1, then -1 + 3 = 2, the last one.
        position = ((position % ids.Length) + ids.Length) % ids.Length;
        if (CollectionInfoManager.GetCollection(ids[position]) is { } next)
        {
            setPanel(next);
        }
        else
        {
            Log.Warning($"The collection panel cannot show \"{ids[position]}\": no collectible has that ID.", this);
        }
    }

    private async Task FlyIconIn(Image icon)
    {
        // The icon lands first and the texts and backdrop follow, so opening takes 0.4 + 0.2 = 0.6
        // seconds.
        await Together(
            icon.Transform.DOScale(Vector3.One, IconSeconds),
            icon.Transform.DOMove(imageStartPos, IconSeconds));
        await Together(
            FadeGroup(rootCG, 1f, FadeInSeconds),
            FadeImage(bg, BackdropAlpha, FadeInSeconds));
    }

    private void PrepareHidden()
    {
        TweenRunner.Default.Kill(this);
        // The icon's move and scale tweens are started on its transform and not tagged with this
        // panel, so they are killed separately.
        iconImage?.Transform.DOKill();
        rootCG?.Alpha = 0f;
        bg?.Color = Color.Clear;
    }

    /// <summary>
    /// A missing group yields a tween that changes nothing but lasts as long, so callers can join
    /// it without a null check. The target tag lets PrepareHidden and OnDestroy kill it.
    /// </summary>
    private Tween FadeGroup(CanvasGroup? group, float alpha, float seconds) => group is null
        ? Tween.To(static () => 0f, static _ => { }, 0f, seconds).SetTarget(this)
        : Tween.To(() => group.Alpha, a => group.Alpha = a, alpha, seconds).SetTarget(this);

    /// <summary>
    /// The colour is read again on each step and only its alpha replaced, so a tint set during the
    /// fade is kept.
    /// </summary>
    private Tween FadeImage(Image? image, float alpha, float seconds) => image is null
        ? Tween.To(static () => 0f, static _ => { }, 0f, seconds).SetTarget(this)
        : Tween.To(() => image.Color.A, a => image.Color = image.Color with { A = a }, alpha, seconds).SetTarget(this);

    private void RebuildLayouts()
    {
        if (unknownDescMask?.Transform is RectTransform maskRect)
        {
            LayoutRebuilder.ForceRebuildLayoutImmediate(maskRect);
        }

        if (titleText?.Transform.Parent is RectTransform titleParent)
        {
            LayoutRebuilder.ForceRebuildLayoutImmediate(titleParent);
        }
    }

    private Image RequireIcon() => iconImage ?? throw new InvalidOperationException($"The collection panel \"{SceneObject.Name}\" has no icon image.");
}

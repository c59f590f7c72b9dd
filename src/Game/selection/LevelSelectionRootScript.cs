/*
 * Fills the level-selection screen with one cell per level, cloned from a template, and scrolls to
 * the level entered last. Awake wires the buttons, builds the cells and remembers the focus cell;
 * a separate pass over the thumbnails tells when they have loaded, and OnThumbnailsArrived then
 * hides the loading panel and starts the scroll. Each CellScript sets its texts and marks at once
 * in SetCell but queues its pictures until its Start. The picture subscriptions belong to the cell
 * and end with it, while the scroll tween is tied to the screen.
 */
using System.Globalization;
using System.Reactive.Linq;
using Tessamoor.Engine;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Events;
using Tessamoor.Engine.Logging;
using Tessamoor.Engine.Streams;
using Tessamoor.Engine.Tweens;
using Tessamoor.Engine.UI;
using Tessamoor.Game.Assets;
using Tessamoor.Game.Core;
using Tessamoor.Game.Flow;
using Tessamoor.Game.Level;
using Tessamoor.Game.Mls;
using Tessamoor.Game.Services;
using Tessamoor.Game.UI;
using Tessamoor.Game.UI.Panels;

namespace Tessamoor.Game.Selection;

/// <summary>The level-selection screen: one cell per level, scrolled to the level entered last.</summary>
public sealed class LevelSelectionRootScript : TemplateAsset
{
    /// <summary>
    /// The index is padded to two digits: 3 gives LV.03, 12 gives LV.12 and 120 stays LV.120.
    /// </summary>
    public const string TitleFormat = "LV.{0:00} {1}";

    /// <summary>Normalized scroll units per second.</summary>
    public const float ScrollSpeed = 0.8f;

    public ScrollRect? scrollRect;
    public Transform? cellRoot;
    public SceneObject? cellGo;
    public CellInfo cellInfo = new();
    public Button? settingButton;
    public Button? backButton;
    public SceneObject? qqGroupButton;

    [NonSerialized]
    private CellScript? _cellInstance;

    [NonSerialized]
    private RectTransform? focusCell;

    [NonSerialized]
    private readonly List<CellScript> _cells = [];

    /// <summary>The cells, in the level list's order.</summary>
    public IReadOnlyList<CellScript> Cells => _cells;

    /// <summary>The cell of the level entered last, if the list has it.</summary>
    public RectTransform? FocusCell => focusCell;

    /// <summary>Opens the game's QQ group, then lets the flow go on.</summary>
    public void JoinQQGroup(CustomAction.CustomData data)
    {
        try
        {
            VarnelSDK.joinQQGroup();
        }
        catch (InvalidOperationException ex)
        {
            // Without the platform bridge there is no group to open; the screen's flow must not stall on it.
            Log.Error($"The QQ group cannot be opened: {ex.Message}", this);
        }

        // Reached after success and after the caught InvalidOperationException alike; any other
        // exception leaves the method before the callback.
        data.callback?.Invoke();
    }

    // Content listeners take no struct argument; a custom action's data is the event's current one.
    [Engine.Content.ContentCallable]
    private void JoinQQGroup() => JoinQQGroup(ContentEvent<CustomAction.CustomData>.Current);

    protected override void Awake()
    {
        LevelMusic.ForFrontPage();
        settingButton?.OnClickAsObservable()
            .Subscribe(_ => EventBus.Publish(new EventMessage(EventMessageType.PanelMessageType, PanelMessageType.SettingPanel)))
            .AddTo(this);
        backButton?.OnClickAsObservable().Subscribe(_ => GameManager.Instance?.ShowFrontPage()).AddTo(this);

        // A build without a group link has nothing for the button to open.
        qqGroupButton?.SetActive(VarnelSDK.HasQQGroup);
        // The buttons are wired above this check, so they work even when the list cannot be built.
        if (cellGo is null || cellRoot is null)
        {
            Log.Error($"{nameof(LevelSelectionRootScript)} on \"{SceneObject.Name}\" has no template cell or cell root; the list stays empty.", this);
            return;
        }

        cellGo.SetActive(false);
        _cellInstance = cellGo.AddComponent<CellScript>();
        // Must precede the cloning loop, since SetCell reads info on each copy and nothing else
        // sets it there.
        _cellInstance.info = cellInfo;
        var lastEntered = LevelManager.LastEnterLevel;
        var levels = LevelManager.Levels;
        foreach (var level in levels)
        {
            var copy = EngineObject.Instantiate(cellGo, cellRoot);
            var cell = copy.GetComponent<CellScript>()!;
            cell.SetCell(level);
            _cells.Add(cell);
            // No match leaves focusCell null, and the list then stays where it is.
            if (string.Equals(level.ID, lastEntered, StringComparison.Ordinal))
            {
                focusCell = copy.Transform as RectTransform;
            }
        }

        // The sprites themselves are ignored here: ToList yields a single value once all loads
        // have completed, even for an empty level list, which makes it the signal for arrival. The
        // cells load the pictures they show on their own.
        levels.Select(l => l.Thumbnail.LoadSprite())
            .Merge()
            .ToList()
            .SelectMany(_ => FrameStreams.NextFrame())
            .Subscribe(_ => OnThumbnailsArrived())
            .AddTo(this);
    }

    protected override void OnDestroy() => TweenRunner.Default.Kill(this);

    private void OnThumbnailsArrived()
    {
        // Comes before the early returns, so the panel is hidden even when there is no cell to
        // scroll to.
        _ = CustomLoadingPanelScript.Instance?.Hide();
        if (focusCell is null || scrollRect is null)
        {
            return;
        }

        // The cells must be laid out before the target is measured from their positions.
        if (scrollRect.Content is { } content)
        {
            LayoutRebuilder.ForceRebuildLayoutImmediate(content);
        }

        var target = MyHelper.GetNormalizedPosition(scrollRect, focusCell, Axis.Vertical);
        // A NaN or infinite target would be written straight into the scroll position.
        if (!float.IsFinite(target))
        {
            return;
        }

        var view = scrollRect;
        // Speed-based, so ScrollSpeed is a rate and not a duration: going from 1 to 0.6 takes 0.4
        // / 0.8 = 0.5 seconds. The screen is the tween's target so that OnDestroy can kill it.
        Tween.To(() => view.VerticalNormalizedPosition, v => view.VerticalNormalizedPosition = v, target, ScrollSpeed)
            .SetSpeedBased()
            .SetTarget(this);
    }

    /// <summary>References into one cell.</summary>
    [Serializable]
    public sealed class CellInfo
    {
        public Image? thumbImage;
        public Label? titleText;
        public Image[] collectionImages = [];
        public SceneObject? completeMark;
        public SceneObject? lockMark;
        public SceneObject? staminaCostMark;
        public MLSID lockedTitle;
        public Color lockedThumbColor = new(0.45f, 0.45f, 0.5f, 1f);
    }

    /// <summary>One level of the list; a tap enters it (the level manager refuses locked ones).</summary>
    public sealed class CellScript : Behaviour, IPointerClickHandler
    {
        public CellInfo info = new();

        [NonSerialized]
        private LevelInfo? _level;

        [NonSerialized]
        private readonly List<IDisposable> _loads = [];

        // Pictures wait for the cell's first run: the cell's own art is set when it wakes and must not win over them.
        [NonSerialized]
        private readonly List<(AddressableSprite Sprite, Image Image)> _pending = [];

        [NonSerialized]
        private bool _started;

        public LevelInfo? Level => _level;

        public void SetCell(LevelInfo level)
        {
            ArgumentNullException.ThrowIfNull(level);
            _level = level;
            SceneObject.SetActive(true);
            SceneObject.Name = level.ID;
            Load(level.Thumbnail, image: info.thumbImage);

            var unlocked = level.Unlocked;
            var title = unlocked ? level.Title : info.lockedTitle;
            info.titleText?.Text = string.Format(CultureInfo.InvariantCulture, TitleFormat, level.Index, title.ToLocalizeString());
            info.thumbImage?.Color = unlocked ? Color.White : info.lockedThumbColor;
            // A locked cell shows only the lock mark; an unlocked one shows the complete mark once
            // completed and the stamina mark until it has been played.
            info.completeMark?.SetActive(unlocked && level.Completed);
            info.lockMark?.SetActive(!unlocked);
            info.staminaCostMark?.SetActive(unlocked && !level.Played);

            for (var i = 0; i < info.collectionImages.Length; i++)
            {
                // A level shows as many slots as it has collectibles: an extra slot would stay "?" for ever.
                var slot = info.collectionImages[i];
                // The slot's holder is switched when it has one of its own. If the parent is the
                // cell itself, only the image is switched, or a surplus slot would hide the whole
                // cell.
                var slotObject = slot.Transform.Parent is { } parent && parent != Transform ? parent.SceneObject : slot.SceneObject;
                slotObject.SetActive(i < level.Collections.Length);
                var id = i < level.Collections.Length ? level.Collections[i] : null;
                if (id is not null && CollectionInfoManager.GetCollection(id) is { } collection)
                {
                    slot.RaycastTarget = true;
                    // Reuses the component on a repeated SetCell, so the slot does not gather
                    // several tap handlers.
                    var tap = slot.SceneObject.GetComponent<CollectionSlot>() ?? slot.SceneObject.AddComponent<CollectionSlot>();
                    tap.Collection = collection;
                }

                // Only a collected item loads its icon; the others keep the slot's own picture but
                // still get their tap target above.
                if (id is not null && CollectionInfoManager.GetCollection(id) is { Collected: true } found)
                {
                    Load(found.Icon, info.collectionImages[i]);
                }
            }
        }

        public void OnPointerClick(PointerEventData eventData)
        {
            if (_level is not null)
            {
                LevelManager.EnterLevel(_level);
            }
        }

        protected override void Start()
        {
            // Set before the loop: otherwise Load would add to _pending while it is being
            // enumerated, which throws, and no load would start.
            _started = true;
            foreach (var (sprite, image) in _pending)
            {
                Load(sprite, image);
            }

            _pending.Clear();
        }

        protected override void OnDestroy()
        {
            foreach (var load in _loads)
            {
                load.Dispose();
            }

            _loads.Clear();
        }

        /// <summary>
        /// Before Start the request is only queued; afterwards it subscribes and keeps the
        /// subscription for OnDestroy. A null image is skipped, and a sprite that arrives null or
        /// after its image is destroyed changes nothing.
        /// </summary>
        private void Load(AddressableSprite sprite, Image? image)
        {
            if (image is null)
            {
                return;
            }

            if (!_started)
            {
                _pending.Add((sprite, image));
                return;
            }

            _loads.Add(sprite.LoadSprite().Subscribe(loaded =>
            {
                if (loaded is not null && !image.IsDestroyed)
                {
                    image.Sprite = loaded.AsUiSprite();
                }
            }));
        }
    }
}

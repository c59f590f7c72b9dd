/*
 * Builds one cell per collectible ID of the current level by cloning a template cell, and shows
 * each as an icon or a question mark according to whether it has been collected. Awake makes the
 * cells, publishes the object as Instance and leaves the list hidden; Show and Hide then switch it
 * on and off. Callers holding a CollectionInfo reach its cell through CellOf, to get the icon's
 * rectangle or to redraw its state. A tap on a cell hands its collectible and icon rectangle to
 * LevelManager.
 */
using Tessamoor.Engine.Loop;
using System.Reactive.Linq;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Events;
using Tessamoor.Engine.Logging;
using Tessamoor.Engine.Streams;
using Tessamoor.Engine.Tweens;
using Tessamoor.Engine.UI;
using Tessamoor.Game.Assets;
using Tessamoor.Game.Flow;
using Tessamoor.Game.Level;

namespace Tessamoor.Game.Selection;

/// <summary>The level's collectibles along its UI in stage 2: an icon once found, a question mark before.</summary>
public sealed class LevelCollectionListUIScript : TemplateAsset
{
    public const float ShowSeconds = 0.25f;

    /// <summary>
    /// Held by the current loop's services, not in a static field, so the answer depends on which
    /// loop is current.
    /// </summary>
    private static LevelCollectionListUIScript? instance { get => LoopServices.Current.Find<LevelCollectionListUIScript>(); set => LoopServices.Current.Set(value); }

    public SceneObject? CellGo;
    public Transform? CellRoot;
    public CellInfo cellInfo = new();

    [NonSerialized]
    private CellScript? _cellInstance;

    [NonSerialized]
    private readonly List<CellScript> cellList = [];

    [NonSerialized]
    private CanvasGroup? _canvasGroup;

    static LevelCollectionListUIScript()
    {
        StaticState.Register(nameof(LevelCollectionListUIScript), static () => instance = null);
    }

    public static LevelCollectionListUIScript? Instance => instance;

    /// <summary>The cells, in the level's collectible order (cells of unknown IDs included, hidden).</summary>
    public IReadOnlyList<CellScript> Cells => cellList;

    /// <summary>Fades the list in; the task ends with the fade.</summary>
    public async Task Show()
    {
        var group = _canvasGroup;
        // Without a CanvasGroup there is nothing to fade, so the list appears at once.
        if (group is null)
        {
            SceneObject.SetActive(true);
            return;
        }

        // An earlier fade with this target is stopped first, or two tweens would write the alpha
        // together. Alpha goes to 0 before activation so that the list does not appear at its old
        // opacity.
        TweenRunner.Default.Kill(this);
        group.Alpha = 0f;
        SceneObject.SetActive(true);
        var fade = Tween.To(() => group.Alpha, a => group.Alpha = a, 1f, ShowSeconds).SetTarget(this);
        // Awaiting a stream that completes without a value throws InvalidOperationException;
        // DefaultIfEmpty supplies one so that the await ends normally.
        await fade.AsObservable().DefaultIfEmpty();
    }

    public void Hide()
    {
        TweenRunner.Default.Kill(this);
        SceneObject.SetActive(false);
    }

    /// <summary>The icon rectangle of that collectible's cell, or none.</summary>
    public RectTransform? GetCollectionCellImage(CollectionInfo info) =>
        CellOf(info)?.cellInfo.iconImage?.RectTransform;

    public void ShowCollectionImage(CollectionInfo info) => CellOf(info)?.UpdateCellState();

    protected override void Awake()
    {
        instance = this;
        _canvasGroup = GetComponent<CanvasGroup>();
        if (CellGo is null || CellRoot is null)
        {
            Log.Error($"{nameof(LevelCollectionListUIScript)} on \"{SceneObject.Name}\" has no template cell or cell root; the list stays empty.", this);
        }
        else
        {
            CellGo.SetActive(false);
            _cellInstance = CellGo.AddComponent<CellScript>();
            // Set on the template before the loop: nothing assigns cellInfo on the copies, so they
            // depend on the clone carrying it.
            _cellInstance.cellInfo = cellInfo;
            var ids = LevelManager.CurrentLevel?.Collections ?? [];
            for (var i = 0; i < ids.Length; i++)
            {
                var copy = EngineObject.Instantiate(CellGo, CellRoot);
                var cell = copy.GetComponent<CellScript>()!;
                cell.SetCell(i);
                cellList.Add(cell);
            }
        }

        SceneObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        TweenRunner.Default.Kill(this);
        // A later instance may have replaced this one in Awake; its registration must survive this
        // destruction.
        if (instance == this)
        {
            instance = null;
        }
    }

    /// <summary>
    /// Matches by reference, not by ID; cells of unknown IDs hold a null Collection and so match no
    /// info.
    /// </summary>
    private CellScript? CellOf(CollectionInfo? info) =>
        info is null ? null : cellList.Find(c => ReferenceEquals(c.Collection, info));

    /// <summary>References into one cell.</summary>
    [Serializable]
    public sealed class CellInfo
    {
        public Image? iconImage;
        public SceneObject? QuestionMark;
    }

    /// <summary>One collectible of the level; a tap opens its panel.</summary>
    public sealed class CellScript : Behaviour, IPointerClickHandler
    {
        public CellInfo cellInfo = new();

        [NonSerialized]
        private int _index;

        [NonSerialized]
        private IDisposable? _iconLoad;

        /// <summary>The collectible shown; none for an ID no collectible answers to.</summary>
        public CollectionInfo? Collection { get; private set; }

        /// <summary>Position in the level's collectible list.</summary>
        public int Index => _index;

        public void SetCell(int i)
        {
            _index = i;
            var ids = LevelManager.CurrentLevel?.Collections ?? [];
            // An index outside the list gives null just like an unknown ID: with 3 IDs, 0 to 2 are
            // looked up and 3 is not.
            var info = i >= 0 && i < ids.Length ? CollectionInfoManager.GetCollection(ids[i]) : null;
            if (info is null)
            {
                Log.Warning($"The collection list has no collectible for entry {i} of level \"{LevelManager.CurrentLevel?.ID}\"; its cell stays hidden.", this);
                SceneObject.SetActive(false);
                return;
            }

            Collection = info;
            SceneObject.SetActive(true);
            SceneObject.Name = info.ID;
            // Drops the load of an earlier call, whose late sprite could otherwise overwrite this
            // collectible's icon.
            _iconLoad?.Dispose();
            _iconLoad = info.Icon.LoadSprite().Subscribe(sprite =>
            {
                if (sprite is not null && cellInfo.iconImage is { } icon && !icon.IsDestroyed)
                {
                    icon.Sprite = sprite.AsUiSprite();
                }
            });
            UpdateCellState();
        }

        public void UpdateCellState()
        {
            var collected = Collection?.Collected == true;
            cellInfo.QuestionMark?.SetActive(!collected);
            cellInfo.iconImage?.SceneObject.SetActive(collected);
        }

        public void OnPointerClick(PointerEventData eventData)
        {
            // Uncollected entries open the panel too; only a cell without a collectible ignores
            // the tap.
            if (Collection is { } info)
            {
                LevelManager.ShowCollectionInfo(info, cellInfo.iconImage?.RectTransform);
            }
        }

        protected override void OnDestroy() => _iconLoad?.Dispose();
    }
}

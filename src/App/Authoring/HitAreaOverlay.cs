using System.Numerics;
using Tessamoor.Engine;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Events;
using Tessamoor.Engine.Input;
using Tessamoor.Engine.Physics2D;
using Tessamoor.Engine.Rendering;
using Tessamoor.Engine.UI;
using Tessamoor.Game.Core;
using Tessamoor.Game.Level;

namespace Tessamoor.App.Authoring;

/// <summary>
/// The author's view of what a tap hits (F2 under <c>--watch</c>): the hit box of every question point, close-up
/// trigger, collectible and action point shown now, coloured by the stage it belongs to and labelled with its element
/// id, and the id under the pointer. It takes no taps, so the level plays on under it.
/// </summary>
public sealed class HitAreaOverlay : Behaviour
{
    public const string ObjectName = "HitAreaOverlay";
    public const Key ToggleKey = Key.F2;

    // Under the author notice, over every panel.
    public const int SortingOrder = AuthorOverlay.SortingOrder - 1;

    public static readonly Color StageOneColor = new(0.25f, 0.65f, 1f, 0.35f);
    public static readonly Color StageTwoColor = new(1f, 0.55f, 0.15f, 0.35f);
    public static readonly Color BothStagesColor = new(0.35f, 0.9f, 0.45f, 0.35f);

    private readonly List<(RectTransform Box, Image Fill, Label Label)> _boxes = [];
    private readonly List<HitArea> _areas = [];
    private RectTransform? _canvas;
    private Label? _pointerLabel;
    private SceneObject? _shown;

    /// <summary>One hit box as drawn: the element, the stage it is coloured for (0: both) and its box in screen pixels.</summary>
    public sealed record HitArea(string Element, string Kind, int Stage, Vector2 ScreenMin, Vector2 ScreenMax)
    {
        public bool Contains(Vector2 point) => point.X >= ScreenMin.X && point.X <= ScreenMax.X && point.Y >= ScreenMin.Y && point.Y <= ScreenMax.Y;
    }

    public bool Visible { get; private set; }

    /// <summary>The hit boxes drawn this frame, front-most last; empty while hidden.</summary>
    public IReadOnlyList<HitArea> Areas => _areas;

    /// <summary>The element id under the pointer, or null.</summary>
    public string? UnderPointer { get; private set; }

    public static HitAreaOverlay Install()
    {
        var root = OverlayCanvas.Create(ObjectName, SortingOrder);
        root.GetComponent<GraphicRaycaster>()!.Enabled = false;
        return root.AddComponent<HitAreaOverlay>();
    }

    protected override void Awake()
    {
        _canvas = (RectTransform)SceneObject.Transform;
        var shown = OverlayCanvas.Box("Shown", SceneObject.Transform, Vector2.Zero, Vector2.One, Vector2.Zero);
        _shown = shown.SceneObject;
        var readout = OverlayCanvas.Box("Pointer", shown, new Vector2(0f, 1f), Vector2.One, new Vector2(0f, 64f), new Color(0f, 0f, 0f, 0.7f));
        readout.Pivot = new Vector2(0.5f, 1f);
        readout.SceneObject.GetComponent<Image>()!.RaycastTarget = false;
        _pointerLabel = OverlayCanvas.Text(readout, 26f, new Vector2(24f, 8f));
        _shown.SetActive(false);
    }

    protected override void Update()
    {
        var input = EventSystem.Current?.Input ?? InputSource.Current;
        if (input.GetKeyDown(ToggleKey))
        {
            Visible = !Visible;
            _shown!.SetActive(Visible);
        }

        _areas.Clear();
        UnderPointer = null;
        if (!Visible)
        {
            return;
        }

        Collect();
        Draw(input.PointerPosition);
    }

    private void Collect()
    {
        if (LevelRootScript.Instance is not { } level || !EngineObject.IsAlive(level) || Camera.Main is not { } camera)
        {
            return;
        }

        foreach (var collider in level.SceneObject.GetComponentsInChildren<Collider2D>(includeInactive: true))
        {
            var target = collider.SceneObject;

            // What is on screen now: a point waiting for its question counts, a hidden layer or closed close-up does not.
            if (target.Transform.Parent is not { } parent || !parent.SceneObject.ActiveInHierarchy || Describe(target) is not { } described)
            {
                continue;
            }


            var (kind, stage) = described;
            var bounds = collider.Bounds;
            var a = camera.WorldToScreenPoint(bounds.Min);
            var b = camera.WorldToScreenPoint(bounds.Max);
            _areas.Add(new HitArea(target.Name, kind, stage, Vector2.Min(new(a.X, a.Y), new(b.X, b.Y)), Vector2.Max(new(a.X, a.Y), new(b.X, b.Y))));
        }
    }

    /// <summary>What a tap target is and the stage it acts in; null for anything else with a hit box.</summary>
    private static (string Kind, int Stage)? Describe(SceneObject target) =>
        target.GetComponent<LevelQuestionPoint>() is { } point ? ($"stage {point.TargetStage} question {point.TargetQuestion} step {point.TargetStep}", point.TargetStage)
        : target.GetComponent<LevelFeaturePoint>() is not null ? ("close-up trigger", 2)
        : target.GetComponent<LevelCollectionPoint>() is not null ? ("collectible", 0)
        : target.GetComponent<ValidLevelActionClickCheck>() is not null ? ("action point", 2)
        : null;

    private void Draw(Vector2 pointer)
    {
        for (var i = 0; i < _areas.Count; i++)
        {
            var area = _areas[i];
            var (box, fill, label) = BoxAt(i);
            box.SceneObject.SetActive(true);
            if (RectTransformUtility.ScreenPointToLocalPointInRectangle(_canvas!, area.ScreenMin, out var min)
                && RectTransformUtility.ScreenPointToLocalPointInRectangle(_canvas!, area.ScreenMax, out var max))
            {
                box.AnchoredPosition = (min + max) / 2f;
                box.SizeDelta = Vector2.Abs(max - min);
            }

            fill.Color = area.Stage switch { 1 => StageOneColor, 2 => StageTwoColor, _ => BothStagesColor };
            label.Text = area.Element;
            if (area.Contains(pointer))
            {
                UnderPointer = area.Element;
            }
        }

        for (var i = _areas.Count; i < _boxes.Count; i++)
        {
            _boxes[i].Box.SceneObject.SetActive(false);
        }

        var under = _areas.LastOrDefault(a => a.Element == UnderPointer);
        _pointerLabel!.Text = under is null
            ? "F2 hit areas: blue stage 1, orange stage 2, green both; point at one to read its id"
            : $"under the pointer: {under.Element} ({under.Kind})";
    }

    private (RectTransform Box, Image Fill, Label Label) BoxAt(int index)
    {
        while (_boxes.Count <= index)
        {
            var box = OverlayCanvas.Box("Area", _shown!.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, StageOneColor);
            var fill = box.SceneObject.GetComponent<Image>()!;
            fill.RaycastTarget = false;
            var label = OverlayCanvas.Text(box, 18f, Vector2.Zero);
            label.HorizontalOverflow = HorizontalWrapMode.Overflow;
            _boxes.Add((box, fill, label));
        }

        return _boxes[index];
    }
}

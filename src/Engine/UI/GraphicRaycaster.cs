/*
 * Turns a pointer position into ray-cast results for one canvas. OnEnable caches the canvas and
 * registers the raycaster, and OnDisable takes it out of the registry. Raycast lets UiCanvasWalk
 * visit the canvas's graphics with a HitFinder, which puts those that pass its tests into the
 * shared _hits list, then copies that list backwards into the caller's results.
 */
using System.Numerics;
using Tessamoor.Engine.Events;

namespace Tessamoor.Engine.UI;

/// <summary>
/// Finds the canvas's graphics under a pointer: every enabled, ray-cast-target graphic whose rectangle contains the
/// point, outside groups that let pointers through and inside every clipping mask around it; front-most first.
/// </summary>
public sealed class GraphicRaycaster : UiBehaviour, IRaycaster
{
    private readonly List<(Graphic Graphic, int Depth, Vector3 World)> _hits = [];
    private Canvas? _canvas;

    public bool IsUi => true;

    public int SortPriority => CanvasComponent?.SortingOrder ?? 0;

    public bool IsActive => IsActiveAndEnabled && CanvasComponent is { IsActiveAndEnabled: true };

    /// <summary>
    /// Looked up again when nothing is cached or the cached canvas was destroyed; while the object
    /// has no canvas, each read searches anew.
    /// </summary>
    private Canvas? CanvasComponent => _canvas is not null && !_canvas.IsDestroyed ? _canvas : _canvas = GetComponent<Canvas>();

    public void Raycast(PointerEventData eventData, List<RaycastResult> results)
    {
        var canvas = CanvasComponent;
        if (canvas is null || !IsActive)
        {
            return;
        }

        _hits.Clear();
        var finder = new HitFinder(_hits, eventData.Position);
        UiCanvasWalk.Walk(canvas, ref finder);

        // Later in drawing order is in front.
        for (var i = _hits.Count - 1; i >= 0; i--)
        {
            var (graphic, hitDepth, world) = _hits[i];
            // Appended to results, which is not cleared here, so a caller can gather hits from
            // several raycasters in one list.
            results.Add(new RaycastResult
            {
                SceneObject = graphic.SceneObject,
                Module = this,
                Distance = 0f,
                SortingLayer = 0,
                SortingOrder = canvas.SortingOrder,
                Depth = hitDepth,
                WorldPosition = world,
                ScreenPosition = eventData.Position,
            });
        }

        // Emptied again so the list holds no graphics between casts.
        _hits.Clear();
    }

    /// <summary>The hits alone, front-most first, for callers without an event system.</summary>
    public void RaycastAt(Vector2 screenPoint, List<RaycastResult> results) => Raycast(new PointerEventData { Position = screenPoint }, results);

    protected override void OnEnable()
    {
        _canvas = GetComponent<Canvas>();
        RaycasterRegistry.Add(this);
    }

    protected override void OnDisable() => RaycasterRegistry.Remove(this);

    private readonly struct HitFinder(List<(Graphic Graphic, int Depth, Vector3 World)> hits, Vector2 point) : IUiGraphicVisitor
    {
        public void Visit(in UiGraphicInContext found)
        {
            var (graphic, node) = (found.Graphic, found.Node);
            // The conversion has to come before the Contains test because it fills in local; the
            // graphic's own finer test runs last, only for points already inside the rectangle.
            if (found.BlocksRaycasts && graphic.RaycastTarget && (!found.Clipped || found.Clip.Contains(point))
                && RectTransformUtility.ScreenPointToLocalPointInRectangle(node, point, out var local) && node.Rect.Contains(local)
                && graphic.IsRaycastLocationValid(point))
            {
                hits.Add((graphic, found.Depth, node.TransformPoint(new Vector3(local, 0f))));
            }
        }
    }
}

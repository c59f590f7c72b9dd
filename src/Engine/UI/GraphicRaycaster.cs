using System.Numerics;
using Tessamoor.Engine.Core;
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

    private Canvas? CanvasComponent => _canvas is not null && !_canvas.IsDestroyed ? _canvas : _canvas = GetComponent<Canvas>();

    public void Raycast(PointerEventData eventData, List<RaycastResult> results)
    {
        var canvas = CanvasComponent;
        if (canvas is null || !IsActive)
        {
            return;
        }

        _hits.Clear();
        var depth = 0;
        Visit(canvas.RectTransform, canvas, eventData.Position, true, false, default, ref depth);

        // Later in drawing order is in front.
        for (var i = _hits.Count - 1; i >= 0; i--)
        {
            var (graphic, hitDepth, world) = _hits[i];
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

    private void Visit(RectTransform node, Canvas canvas, Vector2 point, bool blocks, bool clipped, Rect clip, ref int depth)
    {
        var obj = node.SceneObject;
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        var components = obj.Components;
        Graphic? graphic = null;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Canvas { IsActiveAndEnabled: true } nested when nested != canvas && nested.DrawsSeparately:
                    // A canvas that sorts on its own answers through its own caster.
                    return;
                case CanvasGroup { IsActiveAndEnabled: true } group:
                    blocks = group.IgnoreParentGroups ? group.BlocksRaycasts : blocks && group.BlocksRaycasts;
                    break;
                case RectMask2D { IsActiveAndEnabled: true } mask:
                    clip = clipped ? clip.Intersect(mask.ClipRect) : mask.ClipRect;
                    clipped = true;
                    break;
                case Graphic { IsActiveAndEnabled: true } g when graphic is null:
                    graphic = g;
                    break;
            }
        }

        if (graphic is not null)
        {
            if (blocks && graphic.RaycastTarget && (!clipped || clip.Contains(point))
                && RectTransformUtility.ScreenPointToLocalPointInRectangle(node, point, out var local) && node.Rect.Contains(local)
                && graphic.IsRaycastLocationValid(point))
            {
                _hits.Add((graphic, depth, node.TransformPoint(new Vector3(local, 0f))));
            }

            depth++;
        }

        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i] is RectTransform child)
            {
                Visit(child, canvas, point, blocks, clipped, clip, ref depth);
            }
        }
    }
}

/*
 * Turns a pointer position into a world point through the camera and adds one result for each 2D
 * collider under it. The component is in RaycasterRegistry only between OnEnable and OnDisable.
 * Raycast walks the collider list shared by Physics2D and does not sort, so results come out in
 * enabling order, carrying the values needed to rank them.
 */
using System.Numerics;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Events;
using Tessamoor.Engine.Rendering;

namespace Tessamoor.Engine.Physics2D;

/// <summary>
/// Lets the event system hit 2D colliders through the camera on the same object. Hits carry the sorting layer and
/// order their object is drawn with (its outermost sorting group, else its sprite renderer), so taps land on what
/// the player sees in front.
/// </summary>
public sealed class Physics2DRaycaster : Behaviour, IRaycaster
{
    private Camera? _camera;

    /// <summary>
    /// Caches the camera and looks it up again once it is destroyed; a failed lookup is not
    /// remembered, so the next access searches again.
    /// </summary>
    public Camera? EventCamera => _camera is not null && !_camera.IsDestroyed ? _camera : _camera = GetComponent<Camera>();

    public bool IsUi => false;

    /// <summary>
    /// The cast drops the fraction, so depths 1.2 and 1.9 both give priority 1.
    /// </summary>
    public int SortPriority => EventCamera is { } camera ? (int)camera.Depth : 0;

    public bool IsActive => IsActiveAndEnabled && EventCamera is { IsActiveAndEnabled: true };

    public void Raycast(PointerEventData eventData, List<RaycastResult> results)
    {
        var camera = EventCamera;
        if (camera is null)
        {
            return;
        }

        var cameraPosition = camera.Transform.Position;
        var world = camera.ScreenToWorldPoint(new Vector3(eventData.Position, 0f));
        var point = new Vector2(world.X, world.Y);
        var colliders = Physics2D.AllColliders;
        for (var i = 0; i < colliders.Count; i++)
        {
            var collider = colliders[i];
            // The trigger filter is applied here because the collider's own OverlapPoint does not
            // look at IsTrigger.
            if ((!Physics2D.QueriesHitTriggers && collider.IsTrigger) || !collider.OverlapPoint(point))
            {
                continue;
            }

            var obj = collider.SceneObject;
            var z = collider.Transform.Position.Z;
            var (layer, order) = SortingOf(obj);
            // Distance is a signed difference along world z: a collider at 5 seen from a camera at
            // -10 gives 15.
            results.Add(new RaycastResult
            {
                SceneObject = obj,
                Module = this,
                Distance = z - cameraPosition.Z,
                SortingLayer = layer,
                SortingOrder = order,
                WorldPosition = new Vector3(point, z),
                ScreenPosition = eventData.Position,
            });
        }
    }

    private static (int Layer, int Order) SortingOf(SceneObject obj)
    {
        var group = SortingGroup.OutermostOf(obj);
        if (group is not null)
        {
            return (group.SortingLayerValue, group.SortingOrder);
        }

        var renderer = obj.GetComponent<SpriteRenderer>();
        return renderer is null ? (0, 0) : (renderer.SortingLayerValue, renderer.SortingOrder);
    }

    protected override void OnEnable() => RaycasterRegistry.Add(this);

    protected override void OnDisable() => RaycasterRegistry.Remove(this);
}

/*
 * Moves a content rectangle behind a viewport in answer to drags, the wheel, leftover speed and
 * normalized positions set from code. OnDrag, OnScroll and LateUpdate each propose an anchored
 * position, use CalculateOffset to find how far it leaves the edges, and hand the result to
 * SetContentAnchoredPosition, which writes it and raises OnValueChanged. The _dragging flag
 * divides the work: while it is set, LateUpdate only measures speed; once it clears, LateUpdate
 * coasts or springs back from that speed. OnBeginDrag must come before OnDrag, because it records
 * the start points a drag is measured from.
 */
using System.Numerics;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Events;
using Tessamoor.Engine.Loop;

namespace Tessamoor.Engine.UI;

/// <summary>
/// A scroll view: content moved inside a viewport by dragging and the wheel, kept inside by clamping or pulled back
/// elastically, with optional inertia. Normalized positions run 0..1; vertically 1 is the top and 0 the bottom.
/// </summary>
public sealed class ScrollRect : UiBehaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public enum MovementType
    {
        Unrestricted,
        Elastic,
        Clamped,
    }

    [SerializeField]
    private RectTransform? _content;

    [SerializeField]
    private RectTransform? _viewport;

    [SerializeField]
    private bool _horizontal = true;

    [SerializeField]
    private bool _vertical = true;

    [SerializeField]
    private MovementType _movementType = MovementType.Elastic;

    [SerializeField]
    private float _elasticity = 0.1f;

    [SerializeField]
    private bool _inertia = true;

    [SerializeField]
    private float _decelerationRate = 0.135f;

    [SerializeField]
    private float _scrollSensitivity = 1f;

    /// <summary>
    /// Pointer position in the viewport's space when the drag began. OnDrag measures from here and
    /// from _contentStartPosition rather than from the last frame, so edge resistance does not
    /// build up on itself.
    /// </summary>
    private Vector2 _pointerStartLocal;
    private Vector2 _contentStartPosition;
    private Vector2 _previousPosition;
    private Vector2 _velocity;
    private bool _dragging;

    public RectTransform? Content
    {
        get => _content;
        set => _content = value;
    }

    /// <summary>The visible window; the scroll view's own rectangle when not set.</summary>
    public RectTransform? Viewport
    {
        get => _viewport;
        set => _viewport = value;
    }

    public bool Horizontal
    {
        get => _horizontal;
        set => _horizontal = value;
    }

    public bool Vertical
    {
        get => _vertical;
        set => _vertical = value;
    }

    public MovementType Movement
    {
        get => _movementType;
        set => _movementType = value;
    }

    /// <summary>Roughly the seconds an elastic overshoot takes to come back.</summary>
    public float Elasticity
    {
        get => _elasticity;
        set => _elasticity = value;
    }

    public bool Inertia
    {
        get => _inertia;
        set => _inertia = value;
    }

    /// <summary>Fraction of the speed left after one second of coasting.</summary>
    public float DecelerationRate
    {
        get => _decelerationRate;
        set => _decelerationRate = value;
    }

    /// <summary>Canvas units per wheel step.</summary>
    public float ScrollSensitivity
    {
        get => _scrollSensitivity;
        set => _scrollSensitivity = value;
    }

    /// <summary>
    /// Anchored units per second. A value set here is used by the next LateUpdate outside a drag;
    /// with neither inertia nor an elastic overshoot, Coast turns it back to zero.
    /// </summary>
    public Vector2 Velocity
    {
        get => _velocity;
        set => _velocity = value;
    }

    /// <summary>Raised with the normalized position whenever the content moves.</summary>
    public UiEvent<Vector2> OnValueChanged { get; } = new();

    public IObservable<Vector2> OnValueChangedAsObservable() => OnValueChanged.AsObservable();

    public RectTransform ViewRect => _viewport ?? RectTransform;

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            // Each axis is written on its own, so a change on both raises OnValueChanged twice,
            // the first time with the vertical position still as before.
            SetNormalizedPosition(value.X, 0);
            SetNormalizedPosition(value.Y, 1);
        }
    }

    /// <summary>0 shows the content's left edge, 1 its right edge.</summary>
    public float HorizontalNormalizedPosition
    {
        get => GetNormalizedPosition(0);
        set => SetNormalizedPosition(value, 0);
    }

    /// <summary>1 shows the content's top, 0 its bottom.</summary>
    public float VerticalNormalizedPosition
    {
        get => GetNormalizedPosition(1);
        set => SetNormalizedPosition(value, 1);
    }

    /// <summary>The viewport's rectangle in its own space.</summary>
    public Rect ViewBounds => ViewRect.Rect;

    /// <summary>The content's rectangle in the viewport's space.</summary>
    public Rect ContentBounds
    {
        get
        {
            if (_content is null)
            {
                return default;
            }

            Span<Vector3> corners = stackalloc Vector3[4];
            _content.GetWorldCorners(corners);
            var toView = ViewRect.WorldToLocalMatrix;
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            // Content rotated against the viewport can have its extremes at any corner, so all
            // four are measured and the result is the upright box around them.
            for (var i = 0; i < 4; i++)
            {
                var p = Vector3.Transform(corners[i], toView);
                min = Vector2.Min(min, new Vector2(p.X, p.Y));
                max = Vector2.Max(max, new Vector2(p.X, p.Y));
            }

            return Rect.FromMinMax(min, max);
        }
    }

    public void StopMovement() => _velocity = Vector2.Zero;

    public void OnInitializePotentialDrag(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left)
        {
            _velocity = Vector2.Zero;
        }
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || !IsActiveAndEnabled || _content is null)
        {
            return;
        }

        EnsureLayout();
        RectTransformUtility.ScreenPointToLocalPointInRectangle(ViewRect, eventData.Position, out _pointerStartLocal);
        _contentStartPosition = _content.AnchoredPosition;
        _dragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || eventData.Button != PointerButton.Left || !IsActiveAndEnabled || _content is null)
        {
            return;
        }

        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(ViewRect, eventData.Position, out var local))
        {
            return;
        }

        var position = _contentStartPosition + ToContentParent(local - _pointerStartLocal);
        // ContentBounds describes the content where it is now, so CalculateOffset gets only the
        // step from there to the proposed position. Adding the offset then puts the content
        // exactly at the edge.
        var offset = CalculateOffset(position - _content.AnchoredPosition);
        position += offset;
        if (_movementType == MovementType.Elastic)
        {
            // Past an edge the content follows the pointer less and less.
            var view = ViewBounds.Size;
            // Subtracting the reduced overshoot from the edge position puts part of the excess
            // back. In a view 100 wide, with the content's left edge 50 to the right of the
            // view's, offset.X is -50, RubberDelta gives about -21.6, and the content ends 21.6
            // past the edge instead of 50.
            if (offset.X != 0f)
            {
                position.X -= ScrollMotion.RubberDelta(offset.X, view.X);
            }

            if (offset.Y != 0f)
            {
                position.Y -= ScrollMotion.RubberDelta(offset.Y, view.Y);
            }
        }

        SetContentAnchoredPosition(position);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left)
        {
            _dragging = false;
        }
    }

    public void OnScroll(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || _content is null)
        {
            return;
        }

        EnsureLayout();
        var delta = eventData.ScrollDelta;

        // Wheel up shows what is above: the content moves down.
        delta.Y = -delta.Y;
        // A view with one axis takes the larger wheel component, so a sideways wheel still scrolls
        // a vertical list: a delta of (3, -1) gives Y = 3, and X is cleared.
        if (_vertical && !_horizontal)
        {
            if (MathF.Abs(delta.X) > MathF.Abs(delta.Y))
            {
                delta.Y = delta.X;
            }

            delta.X = 0f;
        }
        else if (_horizontal && !_vertical)
        {
            if (MathF.Abs(delta.Y) > MathF.Abs(delta.X))
            {
                delta.X = delta.Y;
            }

            delta.Y = 0f;
        }

        var position = _content.AnchoredPosition + (delta * _scrollSensitivity);
        // Only Clamped is corrected here. An Elastic view may pass its edge on a wheel step and is
        // then pulled back by LateUpdate.
        if (_movementType == MovementType.Clamped)
        {
            position += CalculateOffset(position - _content.AnchoredPosition);
        }

        SetContentAnchoredPosition(position);
    }

    protected override void LateUpdate()
    {
        if (_content is null)
        {
            return;
        }

        var dt = GameLoop.Current?.Clock.UnscaledDeltaTime ?? 0f;
        var offset = CalculateOffset(Vector2.Zero);
        // Content can lie outside its edges without any speed, for instance after it shrinks, so
        // either condition starts the work; at rest inside the edges nothing is written.
        if (!_dragging && (offset != Vector2.Zero || _velocity != Vector2.Zero))
        {
            var position = _content.AnchoredPosition;
            for (var axis = 0; axis < 2; axis++)
            {
                var off = RectTransform.Component(offset, axis);
                var speed = RectTransform.Component(_velocity, axis);
                var value = RectTransform.Component(position, axis);
                (value, speed) = ScrollMotion.Coast(
                    value, speed, off, _movementType == MovementType.Elastic, _elasticity, _inertia, _decelerationRate, dt);
                position = RectTransform.With(position, axis, value);
                _velocity = RectTransform.With(_velocity, axis, speed);
            }

            // In this mode Coast ignores the overshoot it is given, so its result is brought back
            // to the edge within the same frame.
            if (_movementType == MovementType.Clamped)
            {
                position += CalculateOffset(position - _content.AnchoredPosition);
            }

            SetContentAnchoredPosition(position);
        }

        // Speed is sampled from how far the content really moved, resistance included, so after
        // release it carries on at the pace that was visible.
        if (_dragging && _inertia && dt > 0f)
        {
            _velocity = ScrollMotion.DragVelocity(_velocity, _content.AnchoredPosition - _previousPosition, dt);
        }

        _previousPosition = _content.AnchoredPosition;
    }

    protected override void OnDisable()
    {
        _dragging = false;
        _velocity = Vector2.Zero;
    }

    /// <summary>How far the content must move on top of the delta to stay inside the viewport (zero when unrestricted).</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        if (_movementType == MovementType.Unrestricted || _content is null)
        {
            return Vector2.Zero;
        }

        var view = ViewBounds;
        var content = AdjustedContentBounds(view);
        return ScrollMotion.EdgeOffset(view, content.Min + delta, content.Max + delta, _horizontal, _vertical);
    }

    /// <summary>Content smaller than the view counts as view-sized around its pivot, so it rests where its pivot puts it.</summary>
    private Rect AdjustedContentBounds(Rect view)
    {
        var content = ContentBounds;
        var min = content.Min;
        var max = content.Max;
        var pivot = _content!.Pivot;
        // The spare room is split by the pivot. Content 60 high in a view 100 high has 40 spare:
        // pivot Y 1 puts it all below, so the top edges line up, while 0.5 puts 20 on each side
        // and centres the content.
        var excess = view.Size - content.Size;
        if (excess.X > 0f)
        {
            min.X -= excess.X * pivot.X;
            max.X += excess.X * (1f - pivot.X);
        }

        if (excess.Y > 0f)
        {
            min.Y -= excess.Y * pivot.Y;
            max.Y += excess.Y * (1f - pivot.Y);
        }

        return Rect.FromMinMax(min, max);
    }

    private float GetNormalizedPosition(int axis)
    {
        EnsureLayout();
        var view = ViewBounds;
        var content = ContentBounds;
        var contentSize = RectTransform.Component(content.Size, axis);
        var viewSize = RectTransform.Component(view.Size, axis);
        var viewMin = RectTransform.Component(view.Min, axis);
        var contentMin = RectTransform.Component(content.Min, axis);
        // With nothing hidden the ratio below has no meaning and could divide by zero, so the
        // answer is 1 when the content starts before the view's minimum edge and 0 otherwise.
        if (contentSize <= viewSize)
        {
            return viewMin > contentMin ? 1f : 0f;
        }

        return (viewMin - contentMin) / (contentSize - viewSize);
    }

    private void SetNormalizedPosition(float value, int axis)
    {
        if (_content is null)
        {
            return;
        }

        EnsureLayout();
        var view = ViewBounds;
        var content = ContentBounds;
        // Reverses GetNormalizedPosition: with 200 units hidden and the view starting at 0, a
        // value of 0.75 puts the content's minimum at -150. The value is not limited to 0..1.
        // Content smaller than the view makes hidden negative, and 1 then lines up the maximum
        // edges.
        var hidden = RectTransform.Component(content.Size, axis) - RectTransform.Component(view.Size, axis);
        var targetMin = RectTransform.Component(view.Min, axis) - (value * hidden);
        var shift = targetMin - RectTransform.Component(content.Min, axis);
        if (MathF.Abs(shift) < 0.001f)
        {
            return;
        }

        var delta = ToContentParent(RectTransform.With(Vector2.Zero, axis, shift));
        SetContentAnchoredPosition(_content.AnchoredPosition + delta);
        // Drops the speed on this axis so that coasting does not carry the content away from the
        // position just set; the other axis keeps its own.
        _velocity = RectTransform.With(_velocity, axis, 0f);
    }

    private void SetContentAnchoredPosition(Vector2 position)
    {
        var content = _content!;
        if (!_horizontal)
        {
            position.X = content.AnchoredPosition.X;
        }

        if (!_vertical)
        {
            position.Y = content.AnchoredPosition.Y;
        }

        // The position is written before the event, so listeners read the new value, and an
        // unchanged position raises nothing.
        if (position != content.AnchoredPosition)
        {
            content.AnchoredPosition = position;
            OnValueChanged.Invoke(NormalizedPosition);
        }
    }

    /// <summary>A vector in the viewport's space as seen in the content's parent space (they differ only when scaled or rotated).</summary>
    private Vector2 ToContentParent(Vector2 inView)
    {
        var parent = _content!.Parent;
        if (parent is null || parent == ViewRect)
        {
            return inView;
        }

        var world = ViewRect.TransformVector(new Vector3(inView, 0f));
        var local = parent.InverseTransformVector(world);
        return new Vector2(local.X, local.Y);
    }

    /// <summary>
    /// Bounds are only as fresh as the last layout pass, so callers run this before measuring;
    /// rebuilds left waiting would give them old sizes.
    /// </summary>
    private static void EnsureLayout()
    {
        if (LayoutRebuilder.HasPendingRebuilds)
        {
            LayoutRebuilder.RebuildPending();
        }
    }
}

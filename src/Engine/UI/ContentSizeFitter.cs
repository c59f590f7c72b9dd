/*
 * Resizes its own rectangle one axis at a time: SetLayoutHorizontal and SetLayoutVertical each
 * pass their axis and mode to Fit, which asks LayoutUtility for the size and applies it. Enabling
 * and disabling mark the layout dirty.
 */
using Tessamoor.Engine.Core;

namespace Tessamoor.Engine.UI;

/// <summary>Sizes its own rectangle to the minimum or preferred size of what it holds (its layout group or label).</summary>
public sealed class ContentSizeFitter : UiBehaviour, ILayoutSelfController
{
    public enum FitMode
    {
        Unconstrained,
        MinSize,
        PreferredSize,
    }

    [SerializeField]
    private FitMode _horizontalFit;

    [SerializeField]
    private FitMode _verticalFit;

    public FitMode HorizontalFit
    {
        get => _horizontalFit;
        set => SetLayoutField(ref _horizontalFit, value);
    }

    public FitMode VerticalFit
    {
        get => _verticalFit;
        set => SetLayoutField(ref _verticalFit, value);
    }

    public void SetLayoutHorizontal() => Fit(Axis.Horizontal, _horizontalFit);

    public void SetLayoutVertical() => Fit(Axis.Vertical, _verticalFit);

    protected override void OnEnable() => MarkLayoutDirty();

    protected override void OnDisable() => MarkLayoutDirty();

    private void Fit(Axis axis, FitMode mode)
    {
        // An unconstrained axis is left untouched, so its current size stays.
        if (mode == FitMode.Unconstrained)
        {
            return;
        }

        var rect = RectTransform;
        var size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rect, axis) : LayoutUtility.GetPreferredSize(rect, axis);
        // Sets the resulting size with the anchors as they are, so a stretched rectangle also ends
        // at this size.
        rect.SetSizeWithCurrentAnchors(axis, size);
    }
}

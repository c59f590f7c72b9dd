/*
 * Holds authored layout sizes that LayoutUtility reads through ILayoutElement, and a flag that
 * takes the object out of its parent's group. Setters pass their backing field to the inherited
 * SetLayoutField, while enabling and disabling mark the layout dirty because LayoutUtility skips
 * disabled components.
 */
using Tessamoor.Engine.Core;

namespace Tessamoor.Engine.UI;

/// <summary>Overrides the sizes a layout group reads for this object, or takes the object out of the layout.</summary>
public sealed class LayoutElement : UiBehaviour, ILayoutElement, ILayoutIgnorer
{
    [SerializeField]
    private bool _ignoreLayout;

    /// <summary>
    /// Below zero means no opinion, so LayoutUtility passes over it. Zero is a real opinion and can
    /// override a larger size of lower priority.
    /// </summary>
    [SerializeField]
    private float _minWidth = -1f;

    [SerializeField]
    private float _minHeight = -1f;

    [SerializeField]
    private float _preferredWidth = -1f;

    [SerializeField]
    private float _preferredHeight = -1f;

    [SerializeField]
    private float _flexibleWidth = -1f;

    [SerializeField]
    private float _flexibleHeight = -1f;

    /// <summary>
    /// Outranks a LayoutGroup's fixed 0: a preferred width of 200 here beats the group's 350 on the
    /// same object, while -1 lets the 350 through.
    /// </summary>
    [SerializeField]
    private int _layoutPriority = 1;

    public bool IgnoreLayout
    {
        get => _ignoreLayout;
        set => SetLayoutField(ref _ignoreLayout, value);
    }

    public float MinWidth
    {
        get => _minWidth;
        set => SetLayoutField(ref _minWidth, value);
    }

    public float MinHeight
    {
        get => _minHeight;
        set => SetLayoutField(ref _minHeight, value);
    }

    public float PreferredWidth
    {
        get => _preferredWidth;
        set => SetLayoutField(ref _preferredWidth, value);
    }

    public float PreferredHeight
    {
        get => _preferredHeight;
        set => SetLayoutField(ref _preferredHeight, value);
    }

    public float FlexibleWidth
    {
        get => _flexibleWidth;
        set => SetLayoutField(ref _flexibleWidth, value);
    }

    public float FlexibleHeight
    {
        get => _flexibleHeight;
        set => SetLayoutField(ref _flexibleHeight, value);
    }

    public int LayoutPriority
    {
        get => _layoutPriority;
        set => SetLayoutField(ref _layoutPriority, value);
    }

    /// <summary>
    /// Nothing to gather, as the sizes are authored rather than summed from children.
    /// </summary>
    public void CalculateLayoutInputHorizontal()
    {
    }

    public void CalculateLayoutInputVertical()
    {
    }

    protected override void OnEnable() => MarkLayoutDirty();

    protected override void OnDisable() => MarkLayoutDirty();
}

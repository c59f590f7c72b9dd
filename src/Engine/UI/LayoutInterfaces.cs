namespace Tessamoor.Engine.UI;

/// <summary>
/// Something with sizes a layout group or size fitter can read. Values below zero mean "no opinion"; among several
/// elements on one object the highest priority with an opinion wins.
/// </summary>
public interface ILayoutElement
{
    /// <summary>Called bottom-up before widths are read, so groups can sum their children.</summary>
    void CalculateLayoutInputHorizontal();

    /// <summary>Called bottom-up after widths were set, so wrapped text knows its width.</summary>
    void CalculateLayoutInputVertical();

    float MinWidth { get; }

    float PreferredWidth { get; }

    float FlexibleWidth { get; }

    float MinHeight { get; }

    float PreferredHeight { get; }

    float FlexibleHeight { get; }

    int LayoutPriority { get; }
}

/// <summary>Something that sets rectangle sizes during a layout rebuild, widths first, then heights.</summary>
public interface ILayoutController
{
    void SetLayoutHorizontal();

    void SetLayoutVertical();
}

/// <summary>A controller that places its children.</summary>
public interface ILayoutGroup : ILayoutController;

/// <summary>A controller that sizes its own rectangle; runs before the groups on the same object.</summary>
public interface ILayoutSelfController : ILayoutController;

/// <summary>Lets an object opt out of its parent's layout group.</summary>
public interface ILayoutIgnorer
{
    bool IgnoreLayout { get; }
}

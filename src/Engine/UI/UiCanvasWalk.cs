
namespace Tessamoor.Engine.UI;

/// <summary>
/// One graphic as its canvas's groups and masks leave it: its place in drawing order, the alpha and the pointer
/// blocking of the groups around it, and the clip of the masks around it.
/// </summary>
internal readonly record struct UiGraphicInContext(Graphic Graphic, RectTransform Node, int Depth, float Alpha, bool BlocksRaycasts, bool Clipped, Rect Clip);

internal interface IUiGraphicVisitor
{
    void Visit(in UiGraphicInContext graphic);
}

/// <summary>
/// Walks one canvas in drawing order (a parent before its children, later siblings in front), the one place that
/// decides what canvas groups and clipping masks mean, for the draw list and the ray caster alike. A nested canvas
/// that sorts on its own is left to its own walk.
/// </summary>
internal static class UiCanvasWalk
{
    public static void Walk<TVisitor>(Canvas canvas, ref TVisitor visitor)
        where TVisitor : struct, IUiGraphicVisitor
    {
        var depth = 0;
        Visit(canvas.RectTransform, canvas, 1f, true, false, default, ref depth, ref visitor);
    }

    private static void Visit<TVisitor>(RectTransform node, Canvas canvas, float alpha, bool blocks, bool clipped, Rect clip, ref int depth, ref TVisitor visitor)
        where TVisitor : struct, IUiGraphicVisitor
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
                    return;
                case CanvasGroup { IsActiveAndEnabled: true } group:
                    alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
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
            visitor.Visit(new UiGraphicInContext(graphic, node, depth, alpha, blocks, clipped, clip));
            depth++;
        }

        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i] is RectTransform child)
            {
                Visit(child, canvas, alpha, blocks, clipped, clip, ref depth, ref visitor);
            }
        }
    }
}

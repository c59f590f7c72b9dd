using Tessamoor.Engine.Core;
using Tessamoor.Game.Services;

namespace Tessamoor.Game.Tests.Services;

/// <summary>The real-name panel's object tree as its template lays it out: three pages and an error text.</summary>
public static class PanelObjects
{
    public static RealNamePanelScript Create()
    {
        var root = new SceneObject("RealNamePanel");
        var panel = root.AddComponent<RealNamePanelScript>();
        panel.mainPanel = Child(root, "main");
        panel.closePanel = Child(root, "close");
        panel.rejectPanel = Child(root, "reject");
        panel.errorTextGo = Child(panel.mainPanel, "error");
        root.SetActive(false);
        return panel;
    }

    /// <summary>The one page shown, "none" when the panel is hidden, or the shown pages joined when several are.</summary>
    public static string VisiblePage(RealNamePanelScript panel)
    {
        if (!panel.SceneObject.ActiveSelf)
        {
            return "none";
        }

        var shown = new[] { panel.mainPanel!, panel.closePanel!, panel.rejectPanel! }.Where(p => p.ActiveSelf).Select(p => p.Name);
        return string.Join("+", shown);
    }

    private static SceneObject Child(SceneObject parent, string name)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(parent.Transform);
        return child;
    }
}

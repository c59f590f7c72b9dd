using Tessamoor.Engine.Core;
using Tessamoor.Engine.UI;
using Tessamoor.Game.Services;

namespace Tessamoor.Game.Tests.Services;

/// <summary>
/// The real-name panel as its template lays it out: the input page with the two fields, the error text, the verify
/// and quit-confirmation buttons; the confirmation page with back and quit; the rejection page with quit.
/// </summary>
public static class PanelObjects
{
    public static RealNamePanelScript Create()
    {
        // Hidden until shown, as the template leaves it, so the panel wakes with its fields set.
        var root = new SceneObject("RealNamePanel", new RectTransform());
        root.SetActive(false);
        var panel = root.AddComponent<RealNamePanelScript>();
        panel.mainPanel = Child(root, "main");
        panel.closePanel = Child(root, "close");
        panel.rejectPanel = Child(root, "reject");
        panel.errorTextGo = Child(panel.mainPanel, "error");
        panel.nameFiled = Child(panel.mainPanel, "name").AddComponent<InputField>();
        panel.idFiled = Child(panel.mainPanel, "id").AddComponent<InputField>();
        panel.verifyButton = Child(panel.mainPanel, "verify").AddComponent<Button>();
        panel.tryCloseButton = Child(panel.mainPanel, "tryClose").AddComponent<Button>();
        panel.backButton = Child(panel.closePanel, "back").AddComponent<Button>();
        panel.closeButtons =
        [
            Child(panel.closePanel, "quit").AddComponent<Button>(),
            Child(panel.rejectPanel, "quit").AddComponent<Button>(),
        ];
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

    /// <summary>Types the two texts and presses verify inside a frame, as a tap would.</summary>
    public static void TypeAndVerify(this GameHost game, RealNamePanelScript panel, string realName, string idNumber)
    {
        panel.nameFiled!.Text = realName;
        panel.idFiled!.Text = idNumber;
        game.Press(panel.verifyButton!);
    }

    public static void Press(this GameHost game, Button button) => game.RunInFrame(button.Press);

    private static SceneObject Child(SceneObject parent, string name)
    {
        var child = new SceneObject(name, new RectTransform());
        child.Transform.SetParent(parent.Transform);
        return child;
    }
}

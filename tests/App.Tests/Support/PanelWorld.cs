using Tessamoor.Engine.Core;
using Tessamoor.Game.Assets;
using Tessamoor.Game.Flow;

namespace Tessamoor.App.Tests;

/// <summary>Reaching the message-driven panels of a running game: they exist once the scene catalogue has placed them.</summary>
public static class PanelWorld
{
    /// <summary>Runs past the agreement to the ready start screen, where the catalogue's panels are placed.</summary>
    public static void ToReadyStartScreen(this StartupWorld world)
    {
        world.AcceptAgreement();
        world.Until(() => world.ReadySignShown, "the ready sign");
    }

    public static T Panel<T>(this StartupWorld world)
        where T : Component
    {
        T? found = null;
        world.Until(() => (found = SceneReferenceController.PanelUiRoot?.GetComponentInChildren<T>(includeInactive: true)) is not null, typeof(T).Name);
        return found!;
    }

    /// <summary>The panel message a sender in the game would publish.</summary>
    public static void SendPanel(PanelMessageType panel, bool close, int variant = 0, Action? callback2 = null) =>
        EventBus.Publish(new EventMessage(EventMessageType.PanelMessageType, panel) { passingBool = close, passingInt = variant, callback2 = callback2 });

    public static SceneObject Child(this Component parent, string path) =>
        parent.Transform.Find(path)?.SceneObject ?? throw new InvalidOperationException($"{parent.SceneObject.Name} has no \"{path}\".");
}

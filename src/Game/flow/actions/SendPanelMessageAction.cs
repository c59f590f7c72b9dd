using Tessamoor.Engine.Core;

namespace Tessamoor.Game.Flow;

/// <summary>Asks a panel to open or close and finishes when the panel reports that its animation is done.</summary>
public sealed class SendPanelMessageAction : NodeCompleteAction
{
    public PanelMessageType panelType;
    public bool close;
    public string? passingString;
    public int passingInt;
    public SceneObject? passingGo;

    protected override void OnComplete()
    {
        EventBus.Publish(new EventMessage(EventMessageType.PanelMessageType, panelType)
        {
            passingBool = close,
            passingObject = passingGo,
            passingInt = passingInt,
            passingString = passingString,
            callback = () => FinishActing = true,
        });

        // A message no loaded panel listens to is lost, and nobody would ever call back.
        if (!FinishActing)
        {
            FinishAfterTimeout($"no panel answered the {panelType} message");
        }
    }
}

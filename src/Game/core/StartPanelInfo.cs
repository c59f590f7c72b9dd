using Tessamoor.Engine.Core;
using Tessamoor.Engine.UI;
using Tessamoor.Game.UI;

namespace Tessamoor.Game.Core;

/// <summary>The start screen's widgets, set in the first scene.</summary>
[Serializable]
public sealed class StartPanelInfo
{
    /// <summary>The image covering the start screen; its object is the start panel.</summary>
    public Image? PanelRoot;
    public Label? ReadySign;
    public string ReadySignText = string.Empty;
    public SceneObject? ProgressBase;
    public Label? ProgressText;
    public RectTransform? ProgressBar;
    public float ProgressBarMaxWidth;
}

/// <summary>The failure notice with its retry button.</summary>
[Serializable]
public sealed class NoticePanelInfo
{
    public ActivationAnimationControllerBase? Base;
    public Button? RetryButton;

    /// <summary>Where the notice says what failed; may be empty.</summary>
    public Label? Message;
}

/// <summary>The user agreement panel of the first run.</summary>
[Serializable]
public sealed class UserPermissionPanel
{
    public SceneObject? root;
    public Button? OK;
    public Button? Reject;
    public Button? UP;
    public Button? PP;
}

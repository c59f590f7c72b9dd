using Tessamoor.Engine.Core;
using Tessamoor.Engine.Rendering;

namespace Tessamoor.Game.Assets;

/// <summary>Publishes the game scene's camera and the four roots that template instances are placed under.</summary>
public sealed class SceneReferenceController : Behaviour
{
    [SerializeField]
    private Transform? gameRoot;

    [SerializeField]
    private Transform? gameUiRoot;

    [SerializeField]
    private Transform? panelUiRoot;

    [SerializeField]
    private Transform? maskRoot;

    [SerializeField]
    private Camera? sceneCamera;

    static SceneReferenceController()
    {
        StaticState.Register(nameof(SceneReferenceController), static () =>
        {
            GameRoot = GameUiRoot = PanelUiRoot = MaskRoot = null;
            SceneCamera = null;
        });
    }

    public static Transform? GameRoot { get; private set; }

    public static Transform? GameUiRoot { get; private set; }

    public static Transform? PanelUiRoot { get; private set; }

    public static Transform? MaskRoot { get; private set; }

    public static Camera? SceneCamera { get; private set; }

    /// <summary>The root for a template's <see cref="TemplateRootType"/>; none (a scene root) before the controller exists.</summary>
    public static Transform? RootOf(TemplateRootType type) => type switch
    {
        TemplateRootType.Scene => GameRoot,
        TemplateRootType.GameUi => GameUiRoot,
        TemplateRootType.PanelUi => PanelUiRoot,
        TemplateRootType.Mask => MaskRoot,
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "A template's root type is Scene, GameUi, PanelUi or Mask."),
    };

    /// <summary>Sets the roots from code, as the scene would author them, and publishes them.</summary>
    public void SetRoots(Transform? game, Transform? gameUi, Transform? panelUi, Transform? mask, Camera? camera)
    {
        (gameRoot, gameUiRoot, panelUiRoot, maskRoot, sceneCamera) = (game, gameUi, panelUi, mask, camera);
        Publish();
    }

    protected override void Awake() => Publish();

    private void Publish()
    {
        GameRoot = gameRoot;
        GameUiRoot = gameUiRoot;
        PanelUiRoot = panelUiRoot;
        MaskRoot = maskRoot;
        SceneCamera = sceneCamera;
    }
}

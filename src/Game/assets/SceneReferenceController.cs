using Tessamoor.Engine.Loop;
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
        StaticState.Register(nameof(SceneReferenceController), static () => LoopServices.Current.Remove<Published>());
    }

    public static Transform? GameRoot => Roots.GameRoot;

    public static Transform? GameUiRoot => Roots.GameUiRoot;

    public static Transform? PanelUiRoot => Roots.PanelUiRoot;

    public static Transform? MaskRoot => Roots.MaskRoot;

    public static Camera? SceneCamera => Roots.SceneCamera;

    // The run's roots live with its loop, so a second run never places templates under the first one's.
    private static Published Roots => LoopServices.Current.Get<Published>();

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
        var roots = Roots;
        roots.GameRoot = gameRoot;
        roots.GameUiRoot = gameUiRoot;
        roots.PanelUiRoot = panelUiRoot;
        roots.MaskRoot = maskRoot;
        roots.SceneCamera = sceneCamera;
    }

    /// <summary>The roots and camera one run's controller published.</summary>
    private sealed class Published
    {
        public Transform? GameRoot { get; set; }

        public Transform? GameUiRoot { get; set; }

        public Transform? PanelUiRoot { get; set; }

        public Transform? MaskRoot { get; set; }

        public Camera? SceneCamera { get; set; }
    }
}

/*
 * Builds the scene in which tutorial tests run and gives them short ways to act on it. A tap is
 * turned from an object's world position into screen coordinates and sent through the test
 * pointer, so it takes the full way through the event system, the 2D ray caster and the tutorial's
 * own filter before a ClickCounter records it. Time moves just when a test steps frames, and
 * everything shares the host owned by Save.
 */
using System.Numerics;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Events;
using Tessamoor.Engine.Physics2D;
using Tessamoor.Engine.Rendering;
using Tessamoor.Engine.Tests.Input;
using Tessamoor.Engine.Tests.Save;
using Tessamoor.Game.Core;
using Tessamoor.Game.Save;
using Tessamoor.Game.Tests.Level;
using Tessamoor.Game.Tutorial;

namespace Tessamoor.Game.Tests.Tutorial;

/// <summary>Counts the clicks that reach its object.</summary>
internal sealed class ClickCounter : Behaviour, IPointerClickHandler
{
    public int Clicks { get; private set; }

    public void OnPointerClick(PointerEventData eventData) => Clicks++;
}

/// <summary>
/// A tutorial manager over a bare scene: the save store, a camera with its 2D ray caster, the event system and a few
/// tappable objects ("Target" at the left, "Child" under "Parent" at the right), tapped through the input source.
/// </summary>
internal sealed class TutorialWorld : IDisposable
{
    private readonly TempSaveFolder _folder = new();

    public TutorialWorld(GameConfig? config = null, params TutorialManager.TutorialData[] steps)
    {
        Save = new SaveStoreRun(_folder.Path);
        // Configuration and layers are installed before the manager is activated at the end, so it
        // starts with both in place.
        GameConfigs.Install(config ?? new GameConfig());
        TutorialLayers.Define();
        var cameraObject = new SceneObject("Main Camera");
        Camera = cameraObject.AddComponent<Camera>();
        Camera.OrthographicSize = 9.6f;
        Camera.IsMainCamera = true;
        cameraObject.AddComponent<Physics2DRaycaster>();
        new SceneObject("EventSystem").AddComponent<EventSystem>();

        Target = Tappable("Target", new Vector2(-3f, 2f), null);
        Parent = new SceneObject("Parent");
        Child = Tappable("Child", new Vector2(3f, -2f), Parent.Transform);
        Pointer = new TestPointer(Save.Host.Host);

        var tutorial = new SceneObject("Tutorial");
        // Kept inactive until the sprite and the steps are assigned, so the manager does not wake
        // with an empty step list.
        tutorial.SetActive(false);
        Manager = tutorial.AddComponent<TutorialManager>();
        Manager.circleSprite = Sprite.Create(new Texture("hole", 256, 256));
        Manager.tutorialData.AddRange(steps);
        tutorial.SetActive(true);
    }

    public SaveStoreRun Save { get; }

    public Camera Camera { get; }

    public TutorialManager Manager { get; }

    public SceneObject Target { get; }

    public SceneObject Parent { get; }

    public SceneObject Child { get; }

    public TestPointer Pointer { get; }

    /// <summary>
    /// Without a callback the step keeps its default settings and has nothing but its ID, which is
    /// also the key it is saved under.
    /// </summary>
    public static TutorialManager.TutorialData Step(string id, Action<TutorialManager.TutorialData>? set = null)
    {
        var step = new TutorialManager.TutorialData { ID = id };
        set?.Invoke(step);
        return step;
    }

    /// <summary>
    /// The fallback is false, so a step that has no saved value reads as not passed.
    /// </summary>
    public static bool Passed(string id) => SaveHandler.GetSystemData(id, false);

    /// <summary>
    /// Works for Target and Child, which carry a counter. Parent has none, so asking for its clicks
    /// would throw.
    /// </summary>
    public int Clicks(SceneObject target) => target.GetComponent<ClickCounter>()!.Clicks;

    /// <summary>
    /// The position is projected at the time of the call. The object needs a collider to be hit,
    /// which Parent lacks.
    /// </summary>
    public void Tap(SceneObject target)
    {
        var screen = Camera.WorldToScreenPoint(target.Transform.Position);
        Pointer.Tap(new Vector2(screen.X, screen.Y));
    }

    public void Step(int frames = 1) => Save.Host.StepFrames(frames);

    /// <summary>
    /// The span is cut into frames of a sixtieth of a second, so per-frame logic still runs many
    /// times in it.
    /// </summary>
    public void Seconds(double seconds) => Save.Host.Host.StepSeconds(seconds, 1f / 60f);

    /// <summary>Runs until the step is on screen with its visuals in place.</summary>
    public void UntilReceiving(string id) => Save.Host.StepUntil(() => Manager.CurrentStep?.ID == id && Manager.ReceivesInput, what: $"step {id} taking input");

    private static SceneObject Tappable(string name, Vector2 at, Transform? parent)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent, false);
        // Set after parenting and as a world position, so the object ends up at this point
        // whatever its parent's transform is.
        obj.Transform.Position = new Vector3(at, 0f);
        // One unit square. Target and Child lie six units apart horizontally, so a tap on the
        // centre of one cannot hit the other.
        obj.AddComponent<BoxCollider2D>().Size = Vector2.One;
        obj.AddComponent<ClickCounter>();
        return obj;
    }

    public void Dispose()
    {
        // The store goes first because it works on files inside the folder that is deleted next.
        Save.Dispose();
        _folder.Dispose();
    }
}

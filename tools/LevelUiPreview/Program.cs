/*
 * Loads a fixed set of templates for the "play" or "finish" view, places them in the scene once
 * and fills them with sample values. The host callback sets up the layers and the asset loader,
 * starts the loads, and holds the frames until they are all done. Place then builds the view from
 * the loaded templates, which it picks by their position in the key list. RaylibHost.Run gets the
 * screenshot path and frame count, and its result is the exit code.
 */
using Tessamoor.Contracts;
using Tessamoor.Engine.Content;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Raylib.Drawing;
using Tessamoor.Engine.Raylib.Hosting;
using Tessamoor.Engine.Rendering;
using Tessamoor.Game.Assets;
using Tessamoor.Game.Core;
using Tessamoor.Game.Level;
using Tessamoor.Game.Mls;

// Draws the level's UI templates in the real window in a chosen state and writes a screenshot, so their layout can be
// looked at without playing to that point.
if (args.Length < 2 || args[0] is not ("play" or "finish"))
{
    Console.Error.WriteLine("leveluipreview play|finish SCREENSHOT.png [--frames N]");
    return (int)ExitCode.BadOptions;
}

var view = args[0];
var shot = Path.GetFullPath(args[1]);
var frames = args.Length > 3 && args[2] == "--frames" ? int.Parse(args[3], System.Globalization.CultureInfo.InvariantCulture) : 120;
var contentRoot = Tessamoor.Engine.Text.ContentRoot.Find(AppContext.BaseDirectory) ?? throw new InvalidOperationException("No content folder was found above the program.");

return (int)RaylibHost.Run(new RaylibHostOptions { ScreenshotPath = shot, Frames = frames, ContentRoot = contentRoot }.WithModeDefaults(), host =>
{
    GameHooks.Install(host.Loop);
    host.AddLayer(new SpriteLayer(host.Loop, host.Textures));
    host.AddLayer(new UiLayer(host.Textures));
    var loader = GameAssets.Initialize(new ContentSettings { ContentRoot = contentRoot, Converters = GameAssets.Converters });
    // Order matters, since Place goes by index: 0 is the camera and 1 the scene roots in both
    // views; from 2 on come the play UI parts, or the finish panel at 2 and the level picture at
    // 3.
    string[] keys = view == "play"
        ? ["Assets/Prefab/Start/MainCamera.template.json", "Assets/Prefab/Start/SceneRoots.template.json",
           "Assets/Prefab/LevelUI/LevelTopUI.template.json", "Assets/Prefab/LevelUI/TipButton.template.json",
           "Assets/Prefab/LevelUI/ErrorCounter.template.json", "Assets/Prefab/LevelUI/DialogueRoot.template.json"]
        : ["Assets/Prefab/Start/MainCamera.template.json", "Assets/Prefab/Start/SceneRoots.template.json",
           "Assets/Prefab/LevelUI/LevelFinishPanel.template.json", "Assets/Prefab/Level/lv02/Main.template.json",
           "Assets/Prefab/LevelUI/Effects/WrongEffect.template.json", "Assets/Prefab/LevelUI/Effects/CorrectEffect.template.json"];
    // ToList starts each load once, here; a lazy query would start them again at every check
    // below.
    var handles = keys.Select(key => loader.LoadAssetAsync<SceneObject>(key)).ToList();
    var texts = loader.LoadAssetAsync<MLSController>("Assets/Mls/MLSController.asset.json");
    var placed = false;
    host.HoldFramesUntil(() =>
    {
        if (!handles.TrueForAll(h => h.IsDone) || !texts.IsDone)
        {
            return false;
        }

        // The flag keeps a further call of this check from placing everything twice.
        if (!placed)
        {
            placed = true;
            // The texts are initialised before Place, whose finish view looks up localized
            // strings.
            texts.Result!.Initialize();
            MLSController.DoTextSpeed = 30;
            Place(handles.Select(h => h.Result!).ToList(), view);
        }

        return true;
    });
});

static void Place(List<SceneObject> templates, string view)
{
    // The camera and scene roots go in before either view, because both views hang their objects
    // under a root that they read without a null check.
    EngineObject.Instantiate(templates[0]);
    EngineObject.Instantiate(templates[1]);
    if (view == "play")
    {
        var ui = SceneReferenceController.GameUiRoot!.Transform;
        foreach (var template in templates.Skip(2))
        {
            EngineObject.Instantiate(template, ui);
        }

        // The Instance properties are read only after the loop has instantiated the templates that
        // carry these scripts.
        var top = LevelTopUIScript.Instance!;
        top.ShowQuestion("在外婆的书桌上找到三样能证明雾钟下落的旧物", 2, 3);
        top.StepMarks[0].Finish();
        // The results of the Show calls are dropped, so none is waited for and the next part
        // starts at once.
        _ = top.ShowTitle();
        _ = TipButtonScript.Instance!.Show();
        _ = ErrorCounterScript.Instance!.Show();
        var dialogue = DialogueRootScript.Instance!;
        _ = dialogue.Show(null);
        dialogue.SetDialogue(null, null, "外婆的日记里写着：<color=#7d4f8c>雾钟</color>不是自己走进沼泽的。", null);
        return;
    }

    var panel = EngineObject.Instantiate(templates[2], SceneReferenceController.GameRoot!.Transform).GetComponent<LevelFinishPanelScript>()!;
    var picture = EngineObject.Instantiate(templates[3], panel.levelRoot);
    picture.Transform.LocalScale = new System.Numerics.Vector3(0.4f * LevelFinishPanelScript.PictureScale);
    // Inactive renderers are included, so a part that is switched on later is also clipped to the
    // panel's mask.
    foreach (var renderer in picture.GetComponentsInChildren<SpriteRenderer>(includeInactive: true))
    {
        renderer.MaskInteraction = SpriteMaskInteraction.VisibleInsideMask;
    }

    panel.SceneObject.SetActive(true);
    // Written after SetActive, so these values replace any that the panel sets during that call.
    panel.levelIndexText!.Text = "LV.02";
    panel.collectionProgressText!.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, panel.collectionProgressMLS.ToLocalizeString(), 70);
    // The same progress as the 70 in the text above, as a fraction; change the two together.
    panel.progressImage!.FillAmount = 0.7f;
    panel.replayButtonText!.Text = panel.continueMLS.ToLocalizeString();
}

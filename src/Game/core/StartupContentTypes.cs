using Tessamoor.Engine.Content;
using Tessamoor.Engine.Events;
using Tessamoor.Engine.Rendering;
using Tessamoor.Engine.UI;
using Tessamoor.Game.UI.Panels;

namespace Tessamoor.Game.Core;

/// <summary>The first scene's types: the engine's UI and camera, the game manager and the common panels.</summary>
public static class StartupContentTypes
{
    public static ContentTypeRegistry Register(ContentTypeRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        return registry
            .Register<RectTransform>()
            .Register<Camera>()
            .Register<EventSystem>()
            .Register<Canvas>()
            .Register<CanvasScaler>()
            .Register<GraphicRaycaster>()
            .Register<CanvasGroup>()
            .Register<Image>()
            .Register<Label>()
            .Register<Button>()
            .Register<InputField>()
            .Register<GameManager>()
            .Register<GameConfig>()
            .Register<StartScene>()
            .Register<StartPanelInfo>()
            .Register<NoticePanelInfo>()
            .Register<UserPermissionPanel>()
            .Register<SceneInfoManagerReference>()
            .Register<AssetReference_GameConfig>()
            .Register<PointerClickRelay>()
            .Register<Services.RealNamePanelScript>()
            .Register<ImageArt>()
            .Register<PanelTemplate>()
            .Register<CommonPanelScript>()
            .Register<NoticePanelScript>()
            .Register<NoticePanelScript.TypeData>()
            .Register<SettingPanelScript>()
            .Register<LoadingPanelScript>()
            .Register<CustomLoadingPanelScript>()
            .Register<TransitionPanelScript>()
            .Register<RevealAfterSceneChange>();
    }
}

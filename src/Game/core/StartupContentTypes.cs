/*
 * Adds the start-up types to a content type registry in one chained call, from the game manager
 * and its configuration to the start, notice, setting, loading and transition panels.
 */
using Tessamoor.Engine.Content;
using Tessamoor.Game.UI.Panels;

namespace Tessamoor.Game.Core;

/// <summary>The first scene's types: the game manager, its records and the common panels.</summary>
public static class StartupContentTypes
{
    /// <summary>
    /// Hands back what the last call in the chain returns, so a caller can go on registering other
    /// types on the result.
    /// </summary>
    public static ContentTypeRegistry Register(ContentTypeRegistry registry)
    {
        // A null registry throws here, before the first type is added.
        ArgumentNullException.ThrowIfNull(registry);
        // Each type is named explicitly, nested ones too: NoticePanelScript.TypeData has its own
        // entry beside NoticePanelScript.
        return registry
            .Register<GameManager>()
            .Register<GameConfig>()
            .Register<StartScene>()
            .Register<StartPanelInfo>()
            .Register<NoticePanelInfo>()
            .Register<UserPermissionPanel>()
            .Register<SceneInfoManagerReference>()
            .Register<AssetReference_GameConfig>()
            .Register<PointerClickRelay>()
            .Register<BackKeyWatcher>()
            .Register<Services.RealNamePanelScript>()
            .Register<ImageArt>()
            .Register<ShowWhenGameReady>()
            .Register<PanelTemplate>()
            .Register<CommonPanelScript>()
            .Register<NoticePanelScript>()
            .Register<StaminaNoticeText>()
            .Register<NoticePanelScript.TypeData>()
            .Register<SettingPanelScript>()
            .Register<Settings.VolumeSlider>()
            .Register<LoadingPanelScript>()
            .Register<CustomLoadingPanelScript>()
            .Register<TransitionPanelScript>()
            .Register<RevealAfterSceneChange>();
    }
}

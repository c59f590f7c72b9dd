using Tessamoor.Engine.Content;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Logging;
using Tessamoor.Engine.Platform;
using Tessamoor.Engine.Raylib.Drawing;
using Tessamoor.Engine.Raylib.Hosting;
using Tessamoor.Engine.Text;
using Tessamoor.Engine.UI;

namespace Tessamoor.Engine.Raylib.Showcase;

/// <summary>
/// Shows what the backend can draw: the showcase template (vector sprites, a masked picture, both material
/// effects and a panel of engine UI with Chinese text) instantiated into the scene as content.
/// </summary>
public static class ShowcaseScene
{
    /// <summary>Starts loading the showcase in a running host; pass to <see cref="RaylibHost.Run"/>.</summary>
    public static void Build(RaylibHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        host.ClearColor = ShowcaseLayout.Background;
        Label.DefaultLayouter = new FontTextLayouter(new TextLayoutEngine(DefaultFonts.Create(host.ContentRoot)));
        host.AddLayer(new SpriteLayer(host.Loop, host.Textures));
        // Over the sprites, as an overlay canvas is.
        host.AddLayer(new UiLayer(host.Textures));

        var loader = ShowcaseContent.CreateLoader(host.ContentRoot, host.Loop);
        var showcase = loader.InstantiateAsync(ShowcaseContent.TemplateKey);
        showcase.Completed += done =>
        {
            if (done.Status != OperationStatus.Succeeded)
            {
                // The loader has logged the cause; a picture without the showcase would only mislead.
                Log.Error("The showcase could not be loaded.");
                Application.Quit();
            }
        };
        host.HoldFramesUntil(() => showcase.Status == OperationStatus.Succeeded);
    }
}

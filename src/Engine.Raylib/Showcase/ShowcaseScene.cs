using Tessamoor.Engine.Core;
using Tessamoor.Engine.Platform;
using Tessamoor.Engine.Raylib.Drawing;
using Tessamoor.Engine.Raylib.Hosting;
using Tessamoor.Engine.Rendering;
using Tessamoor.Engine.Text;
using Tessamoor.Engine.UI;
using L = Tessamoor.Engine.Raylib.Showcase.ShowcaseLayout;

namespace Tessamoor.Engine.Raylib.Showcase;

/// <summary>
/// A scene that shows what the backend can draw: vector sprites, a masked picture, a nine-slice
/// panel of engine UI objects with Chinese text, and both material effects.
/// </summary>
public sealed class ShowcaseScene : IRenderLayer
{
    private const float SvgScale = Vector.SvgRasterCache.DefaultScale;

    private readonly GlyphAtlas _atlas;
    private readonly ShowcaseAnimator _animator;
    private readonly GameTexture _landscape;
    private readonly GameTexture _disc;
    private readonly GameTexture _leaf;
    private readonly GameTexture _star;
    private readonly GameTexture _maskCircle;
    private readonly ShowcaseLabel _title;
    private readonly ShowcaseLabel _radialLabel;
    private readonly ShowcaseLabel _dissolveLabel;

    /// <summary>The panel of engine UI objects, drawn by the UI layer.</summary>
    public ShowcasePanel Panel { get; }

    private ShowcaseScene(RaylibHost host)
    {
        var fonts = DefaultFonts.Create(host.ContentRoot);
        _atlas = fonts.Atlas;
        var text = new TextLayoutEngine(fonts);
        _landscape = host.LoadSvgTexture("showcase/landscape.svg");
        _disc = host.LoadSvgTexture("showcase/disc.svg");
        _leaf = host.LoadSvgTexture("showcase/leaf.svg");
        _star = host.LoadSvgTexture("showcase/star.svg");
        _maskCircle = host.LoadSvgTexture("showcase/mask-circle.svg");

        _title = new ShowcaseLabel(text, "Tessamoor 渲染展示", L.TitleBox, 72, L.TitleText, HorizontalAlignment.Center, VerticalAlignment.Middle);
        _radialLabel = new ShowcaseLabel(text, "径向填充 _Progress", new ScreenRect(90, L.RadialRowY + 215, 900, 50), 36, Color.White);
        _dissolveLabel = new ShowcaseLabel(text, "溶解 _FadeAmount", new ScreenRect(90, L.DissolveRowY + 215, 900, 50), 36, Color.White);
        Panel = ShowcasePanel.Create(host.ContentRoot, new FontTextLayouter(text));

        var root = new SceneObject("Showcase");
        _animator = root.AddComponent<ShowcaseAnimator>();
        AddEngineSprites(host);
    }

    /// <summary>A camera and a spinning star drawn from the engine's own sprite renderer.</summary>
    private void AddEngineSprites(RaylibHost host)
    {
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.OrthographicSize = L.ReferenceHeight / 2f / L.PixelsPerUnit;
        var texture = new Texture("showcase/star.svg", _star.Width, _star.Height) { NativeHandle = _star };
        var star = new SceneObject("Spinning star");
        star.Transform.Position = new System.Numerics.Vector3(L.EngineStar.X - (L.ReferenceWidth / 2f), L.EngineStar.Y - (L.ReferenceHeight / 2f), 0f) / L.PixelsPerUnit;
        var sprite = star.AddComponent<SpriteRenderer>();
        sprite.Sprite = Sprite.Create(texture, SvgScale * L.PixelsPerUnit);
        sprite.Color = new Color(1f, 0.85f, 0.6f, 1f);
        _animator.Spinning = star.Transform;
        host.AddLayer(new SpriteLayer(host.Loop, host.Textures));
    }

    /// <summary>Builds the showcase in a running host; pass to <see cref="RaylibHost.Run"/>.</summary>
    public static void Build(RaylibHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        host.ClearColor = L.Background;
        var scene = new ShowcaseScene(host);
        host.AddLayer(scene);
        // Over the sprites and the immediate drawing, as an overlay canvas is.
        host.AddLayer(new UiLayer(host.Textures));
    }

    public void Draw(Renderer renderer)
    {
        _title.Draw(renderer, _atlas);
        DrawSprites(renderer);
        DrawMaskedPicture(renderer);
        DrawEffects(renderer);
    }

    private void DrawSprites(Renderer renderer)
    {
        renderer.DrawTexture(_star, new ScreenRect(70, 1630, 110, 110), Color.White);
        renderer.DrawTexture(_star, new ScreenRect(910, 1640, 90, 90), new Color(1f, 1f, 1f, 0.6f));
        renderer.DrawTexture(_leaf, new ScreenRect(50, 1200, 150, 150), Color.White);
        renderer.DrawTexture(_leaf, new ScreenRect(880, 1200, 150, 150), new Color(0.8f, 0.9f, 1f, 1f));
    }

    private void DrawMaskedPicture(Renderer renderer)
    {
        renderer.BeginMask();
        renderer.DrawTexture(_maskCircle, L.PictureMask, Color.White);
        renderer.EndMask();
        renderer.DrawTexture(_landscape, L.Picture, Color.White, SpriteEffect.Masked(MaskInteraction.VisibleInsideMask));
    }

    private void DrawEffects(Renderer renderer)
    {
        _radialLabel.Draw(renderer, _atlas);
        renderer.DrawTexture(_disc, L.Disc(0, L.RadialRowY), Color.White, SpriteEffect.RadialFill(L.QuarterProgress));
        renderer.DrawTexture(_disc, L.Disc(1, L.RadialRowY), Color.White, SpriteEffect.RadialFill(L.SixtyProgress));
        renderer.DrawTexture(_disc, L.Disc(2, L.RadialRowY), Color.White, SpriteEffect.RadialFill(_animator.Progress));

        _dissolveLabel.Draw(renderer, _atlas);
        renderer.DrawTexture(_disc, L.Disc(0, L.DissolveRowY), Color.White, SpriteEffect.Dissolve(1f));
        renderer.DrawTexture(_disc, L.Disc(1, L.DissolveRowY), Color.White, SpriteEffect.Dissolve(L.PartialFade));
        renderer.DrawTexture(_leaf, L.Disc(2, L.DissolveRowY), Color.White, SpriteEffect.Dissolve(_animator.Fade));
    }
}

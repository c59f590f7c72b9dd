/*
 * Tests that MultiLanguageImage swaps an image's picture for the one of the same name in the
 * current language's folder. The constructor writes two tiny PNG files to a temporary content
 * folder and initialises a controller over them, with the game marked as ready. A test sets the
 * culture, creates an image through LocalizedImage and steps the loop until the swap or an error
 * shows. OverrideSprite equals Sprite as long as nothing is swapped in, so comparing the two
 * references tells whether a swap took place.
 */
using System.Numerics;
using System.Reactive.Linq;
using Tessamoor.Engine.Content;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Logging;
using Tessamoor.Engine.Rendering;
using Tessamoor.Engine.UI;
using Tessamoor.Game.Mls;
using Tessamoor.Game.Tests.Sound;

namespace Tessamoor.Game.Tests.Mls;

public sealed class MultiLanguageImageTests : IDisposable
{
    private readonly GameHost _game = new();
    private readonly TempContentFolder _content = new();
    private readonly CaptureSink _log = new();
    private readonly MLSController _controller;

    public MultiLanguageImageTests()
    {
        // The files measure 80x40 and 10x10 and the authored sprite 20x20, so a size alone tells
        // which picture is shown.
        _content
            .WriteBytes("Assets/Mls/Sprites/other/title.png", PngHeader(80, 40))
            .WriteBytes("Assets/Mls/Sprites/zh-CN/title.png", PngHeader(10, 10))
            .UseAsGameContent(new SpriteConverter());
        // The two lists are matched by index: "other" is second in the order and so uses the
        // second folder.
        _controller = new MLSController
        {
            languageOrder = [LanguageNames.SimplifiedChinese, "other"],
            multiLanguageSpriteFolder = ["Assets/Mls/Sprites/zh-CN", "Assets/Mls/Sprites/other"],
        };
        _controller.Initialize();
        // Emits true to a subscriber at once, so images count the game as ready from the start.
        GameManagerLink.OnInitFinish = Observable.Return(true);
    }

    public void Dispose()
    {
        _log.Dispose();
        _content.Dispose();
        _game.Dispose();
    }

    private sealed class SpriteConverter : IAssetConverter
    {
        public bool CanConvert(EngineObject raw) => raw is ImageAsset;

        public EngineObject Convert(EngineObject raw)
        {
            var image = (ImageAsset)raw;
            return Sprite.Create(new Texture(image.Key, image.Width, image.Height));
        }
    }

    /// <summary>
    /// Writes just enough of a PNG for its size to be read: the format keeps width at byte 16 and
    /// height at byte 20, both big-endian. The remaining bytes stay zero and no pixels follow.
    /// </summary>
    private static byte[] PngHeader(int width, int height)
    {
        var bytes = new byte[33];
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(bytes, 0);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(16), width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(20), height);
        return bytes;
    }

    private static Image LocalizedImage(string spriteName)
    {
        var owner = new SceneObject("picture", new RectTransform());
        var image = owner.AddComponent<Image>();
        // The sprite's name is the lookup key: "title" leads to title.png in the language's
        // folder. It is set before the component is added, so the component finds it in place.
        image.Sprite = new UiSprite(spriteName, null, new Vector2(20, 20));
        owner.AddComponent<MultiLanguageImage>();
        return image;
    }

    /// <summary>
    /// Pictures load off the loop, so the number of frames needed varies; waiting on a condition
    /// avoids a guess.
    /// </summary>
    private void StepUntilLoaded(Func<bool> shown) => _game.Host.Loop.StepUntil(shown, "the language picture");

    [Fact]
    public void In_simplified_chinese_the_authored_picture_stays()
    {
        var image = LocalizedImage("title");
        // Ten frames give an unwanted swap time to appear. The zh-CN folder does hold a title.png,
        // so staying at 20x20 shows that it was not used.
        _game.StepFrames(10);

        Assert.Same(image.Sprite, image.OverrideSprite);
        Assert.Equal(new Vector2(20, 20), image.NativeSize);
    }

    [Fact]
    public void In_another_language_the_picture_of_that_languages_folder_is_shown_at_its_own_size()
    {
        MLSController.CurrentCulture = "other";
        var image = LocalizedImage("title");

        StepUntilLoaded(() => !ReferenceEquals(image.OverrideSprite, image.Sprite));

        Assert.Equal("Assets/Mls/Sprites/other/title.png", image.OverrideSprite!.Name);
        // The rectangle takes the new picture's 80x40 and does not stretch it into the authored
        // size.
        Assert.Equal(new Vector2(80, 40), ((RectTransform)image.SceneObject.Transform).SizeDelta);
    }

    [Fact]
    public void A_picture_replaced_by_game_code_is_looked_up_again_and_a_missing_one_leaves_the_own_picture_with_an_error()
    {
        MLSController.CurrentCulture = "other";
        var image = LocalizedImage("title");
        StepUntilLoaded(() => !ReferenceEquals(image.OverrideSprite, image.Sprite));

        // Neither folder has a badge.png, so this lookup must fail; the logged error's message is
        // the bare sprite name.
        image.Sprite = new UiSprite("badge", null, new Vector2(5, 5));
        StepUntilLoaded(() => _log.Entries.Any(e => e.Level == LogLevel.Error && e.Message == "badge"));

        Assert.Same(image.Sprite, image.OverrideSprite);
    }

    [Fact]
    public void Before_the_game_is_ready_no_picture_is_swapped()
    {
        // Unlike the constructor's source, this subject emits nothing until OnNext, which holds
        // the game in the not-ready state.
        var ready = new System.Reactive.Subjects.Subject<bool>();
        GameManagerLink.OnInitFinish = ready;
        MLSController.CurrentCulture = "other";
        var image = LocalizedImage("title");

        // Long enough for a request made at once to have arrived.
        var control = Game.Core.GameAssets.Loader.LoadAssetAsync<Sprite>("Assets/Mls/Sprites/other/title.png");
        // Once this load of the same file is done, a swap requested too early would have had its
        // picture as well; one more frame lets it show.
        StepUntilLoaded(() => control.IsDone);
        _game.Step();
        Assert.Same(image.Sprite, image.OverrideSprite);

        ready.OnNext(true);
        StepUntilLoaded(() => !ReferenceEquals(image.OverrideSprite, image.Sprite));
    }
}

using Tessamoor.Engine.Core;
using Tessamoor.Game.Core;
using Tessamoor.Game.Flow;
using Tessamoor.Game.Level;
using Tessamoor.Game.Save;
using Tessamoor.Game.Selection;
using Tessamoor.Game.Services.Ads.StandIn;
using Tessamoor.Game.Sound;

namespace Tessamoor.Game.Tests.Core;

public sealed class GameAssetsTests
{
    /// <summary>Components that only code creates; content must not place them.</summary>
    private static readonly Type[] MadeByCodeOnly =
    [
        // One per run, created at start-up so that other threads can reach the loop.
        typeof(MainThreadDispatcher),

        // Added on demand by the pointer-click stream helpers.
        typeof(OnPointerClickAsObservable_2DCollider),

        // The ad network stand-in's own screens; the game never authors SDK UI.
        typeof(BannerStrip),
        typeof(RewardedVideoOverlay),

        // The sound manager's one player, created with the manager.
        typeof(SoundManager.SoundPlayer),

        // The save store's own strip over every panel, placed when the store starts.
        typeof(SaveProblemBanner),

        // The start-up's own messages, placed before any content has loaded (the content may be what is broken).
        typeof(ContentErrorScreen),
        typeof(FontProblemStrip),

        // The notice of a level that cannot be built: the level's own templates may be what is broken.
        typeof(LevelContentNotice),

        // The level root adds its view controller to itself when it is created.
        typeof(LevelRootScript.LevelDraggingAndScalingController),
    ];

    [Fact]
    public void Every_public_concrete_component_of_the_game_and_the_engine_can_be_named_by_content()
    {
        var registry = GameAssets.CreateRegistry();

        var missing = new[] { typeof(Component).Assembly, typeof(GameManager).Assembly }
            .SelectMany(assembly => assembly.GetExportedTypes())
            .Where(type => type.IsSubclassOf(typeof(Component)) && !type.IsAbstract && !type.ContainsGenericParameters)
            .Except(MadeByCodeOnly)
            .Where(type => !registry.IsRegistered(type))
            .Select(type => type.FullName)
            .Order(StringComparer.Ordinal);

        Assert.Empty(missing);
    }

    [Fact]
    public void No_component_made_by_code_only_can_be_named_by_content()
    {
        var registry = GameAssets.CreateRegistry();

        Assert.DoesNotContain(MadeByCodeOnly, registry.IsRegistered);
    }
}

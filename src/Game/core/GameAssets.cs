using Tessamoor.Engine.Content;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Rendering;
using Tessamoor.Game.Assets;
using Tessamoor.Game.Flow;
using Tessamoor.Game.Mls;
using Tessamoor.Game.Sound;
using Tessamoor.Game.Stats;

namespace Tessamoor.Game.Core;

/// <summary>
/// The game's one addressable loader and the registry of every type its content may name. Each subsystem registers
/// its own types in <see cref="CreateRegistry"/>; content can create nothing else.
/// </summary>
public static class GameAssets
{
    private static AssetLoader? loader;
    private static ContentTypeRegistry? registry;

    static GameAssets()
    {
        StaticState.Register(nameof(GameAssets), Shutdown);
    }

    /// <summary>The registry with all game types; built on first use.</summary>
    public static ContentTypeRegistry Registry => registry ??= CreateRegistry();

    public static bool IsInitialized => loader is not null;

    /// <summary>The process's loader; <see cref="Initialize"/> must have run.</summary>
    public static AssetLoader Loader => loader ?? throw new InvalidOperationException("GameAssets.Initialize has not run: there is no asset loader.");

    /// <summary>Creates the loader on the current game loop, replacing (and shutting down) an earlier one.</summary>
    public static AssetLoader Initialize(ContentSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        loader?.Dispose();
        loader = new AssetLoader(settings, Registry);
        return loader;
    }

    /// <summary>How the game's pictures and sounds become sprites and clips.</summary>
    public static IReadOnlyList<IAssetConverter> Converters => [new SvgSpriteConverter(), new SoundClipConverter()];

    /// <summary>Every type the game's content may name, by subsystem.</summary>
    public static ContentTypeRegistry CreateRegistry()
    {
        var types = new ContentTypeRegistry();
        EngineContentTypes.Register(types);
        AssetTypes.Register(types);
        FlowContentTypes.Register(types);
        StatsContentTypes.Register(types);
        UI.UiContentTypes.Register(types);
        MlsTypes.Register(types);
        SoundTypes.Register(types);
        StartupContentTypes.Register(types);
        Level.LevelDataTypes.Register(types);
        Level.LevelPlayTypes.Register(types);
        return types;
    }

    private static void Shutdown()
    {
        loader?.Dispose();
        loader = null;
        registry = null;
    }
}

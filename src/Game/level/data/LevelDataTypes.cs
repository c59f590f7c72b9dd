/*
 * Registers the level's data and behaviour types with the caller's registry in one chain; a null
 * registry throws before the first type goes in, and a further type needs its own link.
 */
using Tessamoor.Engine.Content;

namespace Tessamoor.Game.Level;

/// <summary>The level data types content may name.</summary>
public static class LevelDataTypes
{
    public static void Register(ContentTypeRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        registry
            .Register<LevelInfo>()
            .Register<DialogueInfo>()
            .Register<LevelQuestionPoint>()
            .Register<LevelFeatureScript>()
            .Register<LevelFeaturePoint>()
            .Register<LevelCollectionPoint>()
            .Register<TipRequirementSetting>()
            .Register<TipRequirement>();
    }
}

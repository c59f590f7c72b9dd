using Tessamoor.Engine.Core;

namespace Tessamoor.Game.Flow;

/// <summary>Settings of the flow engine that content cannot change.</summary>
public static class FlowSettings
{
    public const float DefaultUnfinishedActionTimeout = 10f;

    static FlowSettings()
    {
        StaticState.Register(nameof(FlowSettings), static () => UnfinishedActionTimeout = DefaultUnfinishedActionTimeout);
    }

    /// <summary>
    /// Seconds of unscaled game time after which an action whose finish nobody reports (a custom action without
    /// listeners, an unanswered panel message, a timeline that never stops) finishes anyway, so a broken flow cannot
    /// hang a level.
    /// </summary>
    public static float UnfinishedActionTimeout { get; set; } = DefaultUnfinishedActionTimeout;
}

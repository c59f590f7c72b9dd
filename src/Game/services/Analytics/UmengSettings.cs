namespace Tessamoor.Game.Services.Analytics;

/// <summary>Build settings of the analytics adapter; the composition root may replace them before start-up.</summary>
public sealed class UmengSettings
{
    /// <summary>24 lowercase hexadecimal digits; a placeholder until the build has its own. Never logged or stored.</summary>
    public string AppKey { get; init; } = "d56e85ccfe7c52fa6c9d508a";
}

using System.Text.Json;
using System.Text.Json.Serialization;
using Tessamoor.Engine.Logging;

namespace Tessamoor.Game.Core;

/// <summary>One channel's settings in the remote configuration file; a missing field reads as 0 or false.</summary>
public sealed record RemoteData
{
    [JsonPropertyName("wrong")]
    public int wrong { get; init; }

    [JsonPropertyName("wrongfunction")]
    public bool wrongfunction { get; init; }

    [JsonPropertyName("fcm")]
    public bool fcm { get; init; }

    [JsonPropertyName("rewarddelay")]
    public float rewarddelay { get; init; }
}

/// <summary>Applies the remote configuration body (channel name to settings, with "default") to the loaded configuration.</summary>
public static class RemoteConfiguration
{
    public const string Path = "/game/tessamoor/1.0.json";

    private static readonly JsonSerializerOptions Options = new()
    {
        NumberHandling = JsonNumberHandling.AllowReadingFromString,
        ReadCommentHandling = JsonCommentHandling.Skip,
    };

    /// <summary>False (and the configuration untouched) when the body is unreadable or names neither the channel nor "default".</summary>
    public static bool Apply(GameConfig config, string body)
    {
        Dictionary<string, RemoteData>? channels;
        try
        {
            channels = JsonSerializer.Deserialize<Dictionary<string, RemoteData>>(body, Options);
        }
        catch (JsonException ex)
        {
            Log.Error($"Remote configuration is not readable: {ex.Message}");
            return false;
        }

        if (channels is null || !(channels.TryGetValue(config.GameChannel, out var data) || channels.TryGetValue("default", out data)) || data is null)
        {
            Log.Error($"Remote configuration has no entry for channel \"{config.GameChannel}\" and no \"default\".");
            return false;
        }

        config.InterstitalErrorCount = data.wrong;
        config.EnableErrorInterstitial = data.wrongfunction;
        config.NeedRealNameVerify = data.fcm;
        config.StaminaPanelCloseButtonShowingDelay = data.rewarddelay;
        return true;
    }
}

using System.Security.Cryptography;
using Tessamoor.Engine.Logging;

namespace Tessamoor.Game.Services.Analytics.Umeng;

/// <summary>
/// The anonymous ID of this install: 32 random hexadecimal digits kept in the data folder, made on first use. It
/// tells one install's events from another's and says nothing about the player or the device.
/// </summary>
internal static class InstallId
{
    public const string FileName = "analytics-install-id";

    public static string LoadOrCreate(string folder)
    {
        var path = Path.Combine(folder, FileName);
        try
        {
            if (File.Exists(path) && File.ReadAllText(path).Trim() is var kept && IsWellFormed(kept))
            {
                return kept;
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning("The analytics install ID could not be read; a new one is made: " + ex.Message);
        }

        var id = RandomNumberGenerator.GetHexString(32, lowercase: true);
        try
        {
            DurableFile.WriteAllText(path, id);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning("The analytics install ID could not be kept; this run uses one of its own: " + ex.Message);
        }

        return id;
    }

    public static bool IsWellFormed(string? id) =>
        id is { Length: 32 } && id.All(c => char.IsAsciiDigit(c) || c is >= 'a' and <= 'f');
}

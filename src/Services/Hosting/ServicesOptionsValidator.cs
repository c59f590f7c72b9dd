/*
 * Checks the options by running an iterator that yields one sentence for each broken rule, then
 * throws a single exception carrying them all. An operator can so correct several settings in one
 * go. Messages name settings by their configuration path, such as Services:Port, built with nameof
 * so that renaming a property renames it here too.
 */
using System.Net;
using System.Text;

namespace Tessamoor.Services.Hosting;

/// <summary>Refuses settings the servers cannot run with, before anything listens.</summary>
internal static class ServicesOptionsValidator
{
    public static void ThrowIfInvalid(ServicesOptions options)
    {
        var problems = Problems(options).ToList();
        if (problems.Count > 0)
        {
            throw new ServicesConfigurationException("Invalid services settings: " + string.Join(" ", problems));
        }
    }

    /// <summary>
    /// Runs lazily, so nothing is checked until the caller enumerates it; ToList does that once.
    /// </summary>
    private static IEnumerable<string> Problems(ServicesOptions options)
    {
        const string s = ServicesOptions.SectionName;
        if (!IPAddress.TryParse(options.ListenAddress, out _))
        {
            yield return $"{s}:{nameof(options.ListenAddress)} must be an IP address.";
        }

        if (options.Port is < 0 or > 65535)
        {
            yield return $"{s}:{nameof(options.Port)} must be between 0 and 65535.";
        }

        // Both ends are allowed. DateTimeOffset accepts no offset beyond 14 hours, so a larger one
        // would throw when the verifier asks for the local date.
        if (options.LocalTimeUtcOffset < TimeSpan.FromHours(-14) || options.LocalTimeUtcOffset > TimeSpan.FromHours(14))
        {
            yield return $"{s}:{nameof(options.LocalTimeUtcOffset)} must lie between -14:00 and 14:00.";
        }

        var c = options.Connections;
        if (c.MaxConnections < 1 || c.MaxConnectionsPerAddress < 1)
        {
            yield return $"{s}:{nameof(options.Connections)}:{nameof(c.MaxConnections)} and {nameof(c.MaxConnectionsPerAddress)} must be positive.";
        }

        // Timeout.InfiniteTimeSpan is minus one millisecond, so it is refused here as well.
        if (c.IdleTimeout <= TimeSpan.Zero)
        {
            yield return $"{s}:{nameof(options.Connections)}:{nameof(c.IdleTimeout)} must be positive.";
        }

        // Sixteen characters that also make sixteen UTF-8 bytes can only be ASCII: fifteen letters
        // and one "é" make 17 bytes and fail.
        var rn = options.RealName;
        const string r = s + ":" + nameof(ServicesOptions.RealName);
        // The key's value stays out of the message.
        if (rn.Key is null || rn.Key.Length != 16 || Encoding.UTF8.GetByteCount(rn.Key) != 16)
        {
            yield return $"{r}:{nameof(rn.Key)} must be 16 ASCII characters.";
        }

        if (rn.AppId is null || rn.AppId.Length != 24 || !rn.AppId.All(c => c is (>= '0' and <= '9') or (>= 'a' and <= 'f')))
        {
            yield return $"{r}:{nameof(rn.AppId)} must be 24 lowercase hexadecimal digits.";
        }

        if (rn.MaxBodyBytes < 1)
        {
            yield return $"{r}:{nameof(rn.MaxBodyBytes)} must be positive.";
        }

        // The fixed-window limiter throws on a limit or window that is not positive, and it is
        // created only when a client's first request arrives.
        if (rn.PermitLimit < 1)
        {
            yield return $"{r}:{nameof(rn.PermitLimit)} must be positive.";
        }

        if (rn.Window <= TimeSpan.Zero)
        {
            yield return $"{r}:{nameof(rn.Window)} must be positive.";
        }

        var an = options.Analytics;
        const string a = s + ":" + nameof(ServicesOptions.Analytics);
        if (an.MaxBatchBytes < 1)
        {
            yield return $"{a}:{nameof(an.MaxBatchBytes)} must be positive.";
        }

        if (an.MaxBatchEvents < 1)
        {
            yield return $"{a}:{nameof(an.MaxBatchEvents)} must be positive.";
        }
    }
}

/*
 * Starts the platform's own opener program for an http or https address and returns whether it
 * started.
 */
using System.Diagnostics;
using Tessamoor.Engine.Logging;
using Tessamoor.Engine.Platform;

namespace Tessamoor.App;

/// <summary>Opens web pages in the desktop's browser; the address is one argument, never a shell command.</summary>
public sealed class BrowserUrlOpener : IUrlOpener
{
    public bool Open(Uri uri)
    {
        ArgumentNullException.ThrowIfNull(uri);
        // Uri lower-cases schemes, so "HTTPS" passes too; file and custom schemes never reach the
        // opener.
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
        {
            return false;
        }

        var start = new ProcessStartInfo(OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open")
        {
            UseShellExecute = false,
        };
        start.ArgumentList.Add(uri.AbsoluteUri);
        try
        {
            // Disposing releases only the handle; the opener keeps running, and its exit code is
            // not read.
            using var process = Process.Start(start);
            return process is not null;
        }
        catch (System.ComponentModel.Win32Exception ex)
        {
            // The path part leaves query and fragment out of the log.
            Log.Warning($"No browser could be started for {uri.GetLeftPart(UriPartial.Path)}: {ex.Message}");
            return false;
        }
    }
}

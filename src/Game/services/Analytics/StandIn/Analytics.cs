using System.Text.Json;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Logging;
using Tessamoor.Engine.Loop;
using Tessamoor.Engine.Net;
using Tessamoor.Engine.Platform;
using Tessamoor.Game.Core;

namespace Tessamoor.Game.Services.Analytics.Umeng;

/// <summary>
/// The desktop stand-in of the analytics SDK: records each event as a JSON line in the data folder and, when an
/// address is set, sends the file to the services in batches afterwards (<see cref="EventUploader"/>). It records
/// the event, its attributes, the channel, the time and the play time; nothing about the player or the device, and
/// never the app key. The uploads add only an anonymous install ID.
/// </summary>
public static class Analytics
{
    private static EventFileWriter? writer;
    private static string? channel;
    private static long sequence;
    private static HttpService? http;
    private static EventUploader? uploader;

    static Analytics()
    {
        StaticState.Register(nameof(Analytics), () =>
        {
            writer = null;
            channel = null;
            sequence = 0;
            uploader?.Dispose();
            uploader = null;
            // A send at quit may still be using the transport; it is let go once that send is over.
            var transport = http;
            http = null;
            if (transport is not null)
            {
                _ = quitUpload.ContinueWith(_ => transport.Dispose(), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
            }

            Application.Quitting -= SendAtQuit;
        });
    }

    /// <summary>How long closing the game may wait for the services to take the last events.</summary>
    public static readonly TimeSpan QuitBudget = TimeSpan.FromSeconds(2);

    private static Task<int> quitUpload = Task.FromResult(0);

    /// <summary>
    /// The send started as the game quit: completes once the waiting events are sent, or after <see cref="QuitBudget"/>
    /// with them kept for the next start. The program awaits it before it stops the services and exits.
    /// </summary>
    public static Task<int> QuitUpload => quitUpload;

    public static bool IsStarted => channel is not null;

    /// <summary>The file events go to; none before the start or without a data folder.</summary>
    public static string? FilePath => writer?.Path;

    /// <summary>Completes when every event recorded so far is in the file.</summary>
    public static Task WhenWritten => writer?.Idle ?? Task.CompletedTask;

    /// <summary>No upload is under way: the last one, if any, was answered and its outcome taken in.</summary>
    public static bool UploadIdle => uploader?.Idle ?? true;

    /// <summary>Every event written so far has been uploaded (or there is no uploader).</summary>
    public static bool AllUploaded => uploader?.Drained ?? true;

    /// <summary>Batches the services took in this run.</summary>
    public static int BatchesUploaded => uploader?.BatchesSent ?? 0;

    /// <summary>The transport of the posts; tests give one that answers in memory.</summary>
    public static HttpService Http
    {
        get => http ??= new HttpService();
        set => http = value;
    }

    public static void StartWithAppKeyAndChannelId(string appKey, string channelId)
    {
        if (!IsAppKey(appKey))
        {
            Log.Warning("The analytics app key is not well-formed; events are not recorded.");
            return;
        }

        channel = channelId;
        var folder = Application.PersistentDataPath;
        // Without a data folder (tests, tools) events go nowhere rather than into the working directory.
        if (string.IsNullOrEmpty(folder))
        {
            return;
        }

        var settings = GameSettings.Current.AnalyticsStandIn;
        writer = new EventFileWriter(Path.Combine(folder, settings.FileName), Path.Combine(folder, EventOutbox.StateFileName), settings.MaxFileBytes, settings.ReserveBytes);
        uploader?.Dispose();
        uploader = null;
        if (GameSettings.Current.AnalyticsStandIn.PostAddress is { } address && GameLoop.Current is { } loop)
        {
            var outbox = new EventOutbox(writer.Path, Path.Combine(folder, EventOutbox.StateFileName), InstallId.LoadOrCreate(folder), writer.FileGate);
            var file = writer;
            uploader = new EventUploader(address, outbox, Http, loop, () => file.Written);
            Application.Quitting -= SendAtQuit;
            Application.Quitting += SendAtQuit;
        }
    }

    private static void SendAtQuit()
    {
        Application.Quitting -= SendAtQuit;
        if (uploader is { } sender && writer is { } file)
        {
            quitUpload = sender.SendRemainingAsync(file.Idle, QuitBudget);
        }
    }

    /// <summary>24 lowercase hexadecimal digits.</summary>
    public static bool IsAppKey(string? appKey) =>
        appKey is { Length: 24 } && appKey.All(c => char.IsAsciiDigit(c) || c is >= 'a' and <= 'f');

    public static void Event(string eventId) => Record(eventId, null);

    public static void Event(string eventId, Dictionary<string, string> attributes) =>
        Record(eventId, new Dictionary<string, string>(attributes));

    private static void Record(string eventId, Dictionary<string, string>? attributes)
    {
        if (channel is null)
        {
            return;
        }

        var line = ToJsonLine(++sequence, eventId, attributes, channel);
        writer?.Append(line);
    }

    private static string ToJsonLine(long number, string eventId, Dictionary<string, string>? attributes, string channelId)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteNumber("seq", number);
            json.WriteString("event", eventId);
            if (attributes is not null)
            {
                json.WriteStartObject("attributes");
                foreach (var (key, value) in attributes)
                {
                    json.WriteString(key, value);
                }

                json.WriteEndObject();
            }

            json.WriteString("channel", channelId);
            if (EventClock.UtcNowText() is { } time)
            {
                json.WriteString("time", time);
            }

            json.WriteNumber("playSeconds", Math.Round(GameLoop.Current?.Clock.RealTimeSinceStartup ?? 0d, 3));
            json.WriteEndObject();
        }

        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }
}

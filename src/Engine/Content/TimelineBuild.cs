/*
 * Builds a timeline asset from JSON by going through its tracks and, within each, its settings,
 * keys and clips. Problems are reported to Context with a path such as tracks[0]/clips[2]/start; a
 * track, key or clip that cannot be made is left out, while a bad time is replaced by 0 so that
 * reading can go on. Clips written without a duration are created with 0 and remembered. They get
 * their real length in NotifyFieldsRestored, which therefore depends on BuildStructure having run
 * first.
 */
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Tessamoor.Engine.Animation;
using Tessamoor.Engine.Timeline;

namespace Tessamoor.Engine.Content;

/// <summary>
/// Builds a timeline: <c>{"name", "duration", "tracks": [track]}</c>, a track being
/// <c>{"type", "name", "muted", "clips": [{"start", "duration", "name", "type", "fields"}], "fields"}</c> and, on an
/// activation track, <c>"post"</c>; on a transform track, <c>"position"</c>, <c>"rotation"</c>, <c>"scale"</c> (lists of
/// <c>{"time", "value", "smooth"}</c>) and <c>"restore"</c>. Track and clip types are registered types only; a clip
/// without a type is its track's usual clip. Track names are unique: a template binds a track by its name.
/// </summary>
internal sealed class TimelineBuild(string key, ReadOnlyMemory<byte> bytes, ContentTypeRegistry registry, ContentCatalog? catalog) : DocumentBuild(key, bytes, registry, catalog)
{
    private const string Suffix = ".timeline.json";
    /// <summary>
    /// Clips whose JSON has no "duration", each with the path to report if its asset has no usable
    /// length either.
    /// </summary>
    private readonly List<(TimelineClip Clip, string Path)> _unsized = [];

    protected override void BuildStructure(JsonElement root)
    {
        if (!CheckMembers(root, string.Empty, "name", "duration", "tracks", "labels"))
        {
            return;
        }

        var fileName = Path.GetFileName(Context.Key);
        // Without a "name" the file name serves, less the whole double suffix:
        // "intro.timeline.json" becomes "intro". Removing only the last extension would leave
        // "intro.timeline".
        var timeline = new TimelineAsset(Text(root, "name") ?? (fileName.EndsWith(Suffix, StringComparison.OrdinalIgnoreCase) ? fileName[..^Suffix.Length] : fileName));
        // Set before the tracks are read, so the result exists even when the "tracks" list is
        // missing.
        Result = timeline;
        if (root.TryGetProperty("duration", out var duration))
        {
            timeline.FixedDuration = Seconds(duration, "duration");
        }

        if (!root.TryGetProperty("tracks", out var tracks) || tracks.ValueKind != JsonValueKind.Array)
        {
            Context.Report("tracks", "a timeline has a \"tracks\" list");
            return;
        }

        // Ordinal comparison makes "Door" and "door" two different names.
        var names = new HashSet<string>(StringComparer.Ordinal);
        var index = 0;
        foreach (var json in tracks.EnumerateArray())
        {
            var path = $"tracks[{index++}]";
            if (BuildTrack(json, path) is not { } track)
            {
                continue;
            }

            // A repeated name is reported, but the track is still added.
            if (!names.Add(track.Name))
            {
                Context.Report($"{path}/name", $"the track name \"{track.Name}\" is used twice; templates bind tracks by name");
            }

            timeline.AddTrack(track);
        }
    }

    protected override void NotifyFieldsRestored()
    {
        foreach (var (clip, path) in _unsized)
        {
            // The length is asked for here and not in BuildClip, because it may depend on the
            // clip's fields. Null, NaN, infinite and negative lengths are refused, and the clip
            // then keeps its 0; a natural length of 0 is accepted.
            if (clip.Asset.NaturalDuration is { } natural && double.IsFinite(natural) && natural >= 0)
            {
                clip.Duration = natural;
            }
            else
            {
                Context.Report(path, $"the clip needs a \"duration\": a {clip.Asset.GetType().Name} has no length of its own");
            }
        }
    }

    private TrackAsset? BuildTrack(JsonElement json, string path)
    {
        // Members that suit only one kind of track are let through here for every track, since the
        // type is not yet known. ReadTrackKind then reports those that do not fit, naming the
        // track type they belong to.
        if (!CheckMembers(json, path, "type", "name", "muted", "clips", "fields", "post", "position", "rotation", "scale", "restore"))
        {
            return null;
        }

        var name = Text(json, "name");
        if (string.IsNullOrEmpty(name))
        {
            Context.Report($"{path}/name", "every track has a \"name\", by which a template binds it");
            return null;
        }

        // The name has to be checked before this, because it is passed to the track's constructor.
        if (CreateTrack(Text(json, "type"), name, $"{path}/type") is not { } track)
        {
            return null;
        }

        if (json.TryGetProperty("muted", out var muted))
        {
            track.Muted = (bool)FieldValueReader.Read(muted, typeof(bool), $"{path}/muted", Context)!;
        }

        ReadTrackKind(track, json, path);
        if (json.TryGetProperty("fields", out var fields))
        {
            AddFill(track, fields, $"{path}/fields");
        }

        if (json.TryGetProperty("clips", out var clips))
        {
            if (clips.ValueKind != JsonValueKind.Array)
            {
                Context.Report($"{path}/clips", "\"clips\" is a list");
            }
            else
            {
                var index = 0;
                foreach (var clip in clips.EnumerateArray())
                {
                    BuildClip(track, clip, $"{path}/clips[{index++}]");
                }
            }
        }

        return track;
    }

    private void ReadTrackKind(TrackAsset track, JsonElement json, string path)
    {
        var activation = track as ActivationTrack;
        var transform = track as TransformTrack;
        foreach (var member in new[] { "post", "position", "rotation", "scale", "restore" })
        {
            // "post" fits only an ActivationTrack and the other four only a TransformTrack. So
            // "scale" on an ActivationTrack is reported, and its value is not read.
            var fits = member == "post" ? activation is not null : transform is not null;
            if (json.TryGetProperty(member, out _) && !fits)
            {
                Context.Report($"{path}/{member}", $"\"{member}\" belongs to {(member == "post" ? "an ActivationTrack" : "a TransformTrack")}, not a {track.GetType().Name}");
            }
        }

        if (activation is not null && json.TryGetProperty("post", out var post))
        {
            activation.PostPlaybackState = (PostPlaybackState)FieldValueReader.Read(post, typeof(PostPlaybackState), $"{path}/post", Context)!;
        }

        if (transform is null)
        {
            return;
        }

        ReadKeys(json, "position", transform.LocalPosition, path);
        // Rotation keys are read as three Euler angles; the four-number quaternion form that a
        // template accepts has no counterpart here.
        ReadKeys(json, "rotation", transform.LocalEulerAngles, path);
        ReadKeys(json, "scale", transform.LocalScale, path);
        if (json.TryGetProperty("restore", out var restore))
        {
            transform.RestoreOnStop = (bool)FieldValueReader.Read(restore, typeof(bool), $"{path}/restore", Context)!;
        }
    }

    /// <summary>
    /// An absent member leaves the curve as it is. Keys are added in document order.
    /// </summary>
    private void ReadKeys(JsonElement json, string member, VectorCurve curve, string path)
    {
        if (!json.TryGetProperty(member, out var keys))
        {
            return;
        }

        var keysPath = $"{path}/{member}";
        if (keys.ValueKind != JsonValueKind.Array)
        {
            Context.Report(keysPath, "keys are a list of {\"time\", \"value\", \"smooth\"}");
            return;
        }

        var index = 0;
        foreach (var key in keys.EnumerateArray())
        {
            var keyPath = $"{keysPath}[{index++}]";
            if (!CheckMembers(key, keyPath, "time", "value", "smooth"))
            {
                continue;
            }

            // A missing time is reported and taken as 0, so the key's value is still checked. A
            // missing value, by contrast, drops the key.
            var time = key.TryGetProperty("time", out var t) ? Seconds(t, $"{keyPath}/time") : Missing($"{keyPath}/time");
            if (!key.TryGetProperty("value", out var v))
            {
                Context.Report($"{keyPath}/value", "a key has a \"value\" [x, y, z]");
                continue;
            }

            var value = (Vector3)FieldValueReader.Read(v, typeof(Vector3), $"{keyPath}/value", Context)!;
            var smooth = key.TryGetProperty("smooth", out var s) && (bool)FieldValueReader.Read(s, typeof(bool), $"{keyPath}/smooth", Context)!;
            // Times are compared as floats because AddKey is given a float: 1 and 1.00000001
            // differ as doubles but are the same key time. A clash is reported and the key is
            // added all the same. A time replaced by 0 can clash with a real key at 0 and so bring
            // a second report.
            if (curve.Keys.Any(k => k.Time == (float)time))
            {
                Context.Report($"{keyPath}/time", $"two keys at {time} s");
            }

            curve.AddKey((float)time, value, smooth ? KeyInterpolation.Smooth : KeyInterpolation.Linear);
        }
    }

    private void BuildClip(TrackAsset track, JsonElement json, string path)
    {
        if (!CheckMembers(json, path, "start", "duration", "name", "type", "fields"))
        {
            return;
        }

        var typeName = Text(json, "type");
        // Without a "type" the track chooses the clip; a named type has to be registered as a clip
        // and also be a PlayableAsset.
        var asset = typeName is null ? track.CreateDefaultClip() : Create(typeName, ContentTypeKind.Clip, $"{path}/type") as PlayableAsset;
        if (asset is null)
        {
            // Only the missing type is reported here; for a named one, Create was given the path.
            if (typeName is null)
            {
                Context.Report($"{path}/type", $"a {track.GetType().Name} has no usual clip: name the clip's \"type\"");
            }

            return;
        }

        var start = json.TryGetProperty("start", out var s) ? Seconds(s, $"{path}/start") : 0d;
        // What counts is that the member is present, not its value: a written 0 stays 0 and is not
        // replaced by the asset's own length.
        var hasDuration = json.TryGetProperty("duration", out var d);
        TimelineClip clip;
        try
        {
            // CreateClip can refuse the asset with an ArgumentException. Its message becomes a
            // problem at the clip's type, and the caller goes on to the next clip.
            clip = track.CreateClip(asset, start, hasDuration ? Seconds(d, $"{path}/duration") : 0d, Text(json, "name"));
        }
        catch (ArgumentException ex)
        {
            Context.Report($"{path}/type", ex.Message);
            return;
        }

        if (!hasDuration)
        {
            _unsized.Add((clip, $"{path}/duration"));
        }

        if (json.TryGetProperty("fields", out var fields))
        {
            // The fields belong to the playable asset, not to the TimelineClip that places it on
            // the track.
            AddFill(asset, fields, $"{path}/fields");
        }
    }

    // Tracks are made with their name, as their constructors take it.
    private TrackAsset? CreateTrack(string? typeName, string name, string path)
    {
        if (string.IsNullOrEmpty(typeName))
        {
            Context.Report(path, "the track type is missing");
            return null;
        }

        // Abstract types are turned away here because Activator cannot create them. The cast
        // further down relies on the registry giving the Track kind only to types derived from
        // TrackAsset.
        if (!Context.Registry.TryGet(typeName, out var type, out var kind) || kind != ContentTypeKind.Track || type.IsAbstract)
        {
            Context.Report(path, $"\"{typeName}\" is not a registered track type");
            return null;
        }

        try
        {
            return (TrackAsset)Activator.CreateInstance(type, [name])!;
        }
        catch (Exception ex) when (ex is MissingMethodException or TargetInvocationException or MemberAccessException)
        {
            // An exception thrown inside the constructor arrives wrapped, so the inner message,
            // which tells the real cause, is preferred. A type without a matching constructor has
            // no inner exception, and the outer message is used.
            Context.Report(path, $"\"{typeName}\" could not be created with its name ({ex.InnerException?.Message ?? ex.Message})");
            return null;
        }
    }

    /// <summary>
    /// Gives a time that is 0 or more. A value of -2 is reported and becomes 0, and so does NaN,
    /// since it fails the comparison too.
    /// </summary>
    private double Seconds(JsonElement json, string path)
    {
        var value = (double)FieldValueReader.Read(json, typeof(double), path, Context)!;
        if (value >= 0)
        {
            return value;
        }

        Context.Report(path, $"times are seconds from 0, not {value}");
        return 0;
    }

    /// <summary>
    /// Reports and returns in one expression, so that ReadKeys can use it as the other branch of
    /// its conditional.
    /// </summary>
    private double Missing(string path)
    {
        Context.Report(path, "a key has a \"time\" in seconds");
        return 0;
    }
}

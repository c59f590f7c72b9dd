using System.Globalization;
using System.Text.Json.Nodes;
using Tessamoor.Engine.Rendering;
using Tessamoor.Engine.Timeline;
using Tessamoor.Game.Level;

namespace Tessamoor.LevelImporter;

/// <summary>
/// The level's finish animation, made from level.json's "finish" block: the view glides to the focus element, a
/// sparkle turns there with its sound, and the revealed elements grow into place one after another. It is a timeline
/// file of its own and an object in the main template's layer "0" that plays it; the revealed elements wait, inactive,
/// in a "finish" group of their layer, which the finish panel's picture of the level shows too.
/// </summary>
public static class FinishAnimation
{
    public const double DefaultSeconds = 3;
    public const long DefaultSound = 10005;
    public const double MinSeconds = 1;
    public const double MaxSeconds = 10;
    public const string ObjectName = "FinishAnim";
    public const string RevealGroup = "finish";
    public const string SparkleName = "sparkle";
    public const string SparkleSprite = "Assets/UI/effect-sparkle.svg";

    // Shares of the animation: the sparkle comes as the glide settles, the reveals just after it.
    private const double SparkleAt = 0.3;
    private const double RevealAt = 0.35;
    private const double FocusFor = 0.5;
    private const double SparkleSeconds = 1;
    private const double GrowSeconds = 0.55;
    private const double MaxStagger = 0.2;

    /// <summary>The block's own faults, found before any art is read.</summary>
    public static FinishFile Check(FinishFile? finish, string levelId)
    {
        var file = $"{levelId}/level.json";
        if (finish is null || string.IsNullOrEmpty(finish.End))
        {
            throw new LevelImportException($"{file}: \"finish\" needs an \"end\" marker, e.g. \"finish\": {{\"end\": \"end\"}}; every level has a finish animation and a finished picture centred on it.");
        }

        if (!double.IsFinite(finish.Seconds) || finish.Seconds < MinSeconds || finish.Seconds > MaxSeconds)
        {
            throw new LevelImportException($"{file}: \"finish\" lasts {finish.Seconds.ToString(CultureInfo.InvariantCulture)} s; \"seconds\" runs from {MinSeconds} to {MaxSeconds}.");
        }

        if (finish.Sound < 0)
        {
            throw new LevelImportException($"{file}: \"finish\" names the sound {finish.Sound}; give a sound id of the catalogue, or 0 for none.");
        }

        var twice = finish.Reveal.GroupBy(r => r, StringComparer.Ordinal).FirstOrDefault(g => g.Count() > 1);
        if (twice is not null)
        {
            throw new LevelImportException($"{file}: \"finish\" reveals \"{twice.Key}\" twice.");
        }

        return finish;
    }

    /// <summary>The element the view glides to: the one named, else the first revealed element, else the end marker.</summary>
    public static string FocusOf(FinishFile finish) => finish.Focus ?? finish.Reveal.FirstOrDefault() ?? finish.End;

    /// <summary>The object that plays the animation, placed in layer "0"; <paramref name="groups"/> are the reveal groups' paths.</summary>
    public static JsonObject Node(FinishFile finish, string timelineKey, string layerPath, PlacedElement focus, IReadOnlyList<PlacedElement> reveals,
        IReadOnlyDictionary<PlacedElement, string> groupOf, (decimal X, decimal Y) focusAt, int sortingOrder)
    {
        var path = $"{layerPath}/{ObjectName}";
        var bindings = new JsonArray
        {
            Binding("focus", focus.Path, transform: true),
            Binding(SparkleName, $"{path}/{SparkleName}", transform: false),
            Binding($"{SparkleName}-turn", $"{path}/{SparkleName}", transform: true),
        };
        foreach (var group in reveals.Select(r => groupOf[r]).Distinct(StringComparer.Ordinal))
        {
            bindings.Add(Binding(GroupTrack(group), group, transform: false));
        }

        foreach (var reveal in reveals)
        {
            bindings.Add(Binding($"grow-{reveal.Id}", reveal.Path, transform: true));
        }

        var sparkle = new JsonObject
        {
            ["name"] = SparkleName,
            ["active"] = false,
            ["transform"] = new JsonObject { ["position"] = Json.Vector(focusAt.X, focusAt.Y, 0) },
            ["components"] = new JsonArray(TemplateObjects.Picture(SparkleSprite, sortingOrder)),
        };
        var components = new JsonArray
        {
            Json.Component(nameof(TimelinePlayer), new JsonObject
            {
                ["_playableAsset"] = Json.Asset(timelineKey),
                ["_playOnAwake"] = false,
                ["_bindings"] = bindings,
            }),
            Json.Component(nameof(LevelFinishTimeline)),
        };
        return TemplateObjects.Node(ObjectName, 0, 0, components, [sparkle]);
    }

    /// <summary>The timeline file: one track per moving part, named as the template binds them.</summary>
    public static string Timeline(FinishFile finish, string levelId, IReadOnlyList<PlacedElement> reveals, IReadOnlyDictionary<PlacedElement, string> groupOf)
    {
        var seconds = finish.Seconds;
        var sparkleAt = seconds * SparkleAt;
        var revealAt = seconds * RevealAt;
        var tracks = new JsonArray
        {
            Track(nameof(DoFocusTrackAsset), "focus", Clip(0, seconds * FocusFor)),
            new JsonObject
            {
                ["type"] = nameof(ActivationTrack),
                ["name"] = SparkleName,
                ["post"] = nameof(PostPlaybackState.Inactive),
                ["clips"] = new JsonArray(Clip(sparkleAt, SparkleSeconds)),
            },
            new JsonObject
            {
                ["type"] = nameof(TransformTrack),
                ["name"] = $"{SparkleName}-turn",
                ["scale"] = Keys((sparkleAt, 0, false), (sparkleAt + 0.4, 2.5, true), (sparkleAt + SparkleSeconds, 0, false)),
                ["rotation"] = new JsonArray(Key(sparkleAt, [0, 0, 0], false), Key(sparkleAt + SparkleSeconds, [0, 0, 120], false)),
            },
        };
        if (finish.Sound > 0)
        {
            var sound = Clip(sparkleAt, 0.5);
            sound["fields"] = new JsonObject { [nameof(EffectSoundClip.SoundId)] = finish.Sound };
            tracks.Add(Track(nameof(EffectSoundTrack), "sound", sound));
        }

        foreach (var group in reveals.Select(r => groupOf[r]).Distinct(StringComparer.Ordinal))
        {
            tracks.Add(new JsonObject
            {
                ["type"] = nameof(ActivationTrack),
                ["name"] = GroupTrack(group),
                ["post"] = nameof(PostPlaybackState.Active),
                ["clips"] = new JsonArray(Clip(revealAt, seconds - revealAt)),
            });
        }

        // Each grows in turn; the turns shorten so that the last has grown by the end.
        var stagger = reveals.Count < 2 ? 0 : Math.Min(MaxStagger, (seconds - revealAt - GrowSeconds) / (reveals.Count - 1));
        for (var i = 0; i < reveals.Count; i++)
        {
            var at = revealAt + (i * stagger);
            tracks.Add(new JsonObject
            {
                ["type"] = nameof(TransformTrack),
                ["name"] = $"grow-{reveals[i].Id}",
                ["restore"] = true,
                ["scale"] = Keys((at, 0, false), (at + (GrowSeconds * 0.65), 1.15, true), (at + GrowSeconds, 1, false)),
            });
        }

        return Json.Write(new JsonObject { ["name"] = $"{levelId}-finish", ["duration"] = Round(seconds), ["tracks"] = tracks });
    }

    private static string GroupTrack(string groupPath) => $"reveal-{groupPath.Split('/')[^2]}";

    private static JsonObject Binding(string track, string path, bool transform)
    {
        var target = Json.Ref(path);
        if (transform)
        {
            target["component"] = nameof(Engine.Core.Transform);
        }

        return new JsonObject { [nameof(TrackBinding.TrackName)] = track, [nameof(TrackBinding.Target)] = target };
    }

    private static JsonObject Track(string type, string name, JsonObject clip) =>
        new() { ["type"] = type, ["name"] = name, ["clips"] = new JsonArray(clip) };

    private static JsonObject Clip(double start, double duration) => new() { ["start"] = Round(start), ["duration"] = Round(duration) };

    private static JsonArray Keys(params (double Time, double Scale, bool Smooth)[] keys) =>
        [.. keys.Select(k => (JsonNode)Key(k.Time, [k.Scale, k.Scale, 1], k.Smooth))];

    private static JsonObject Key(double time, double[] value, bool smooth)
    {
        var key = new JsonObject { ["time"] = Round(time), ["value"] = Json.Vector([.. value.Select(v => (decimal)v)]) };
        if (smooth)
        {
            key["smooth"] = true;
        }

        return key;
    }

    private static double Round(double seconds) => Math.Round(seconds, 3);
}

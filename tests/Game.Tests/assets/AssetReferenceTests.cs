/*
 * Checks the asset references for clips, templates and sprites, and the handler that loads with a
 * callback, against the loader's reference count. The Reference record gives the three kinds one
 * shape, so that the same theories run on them. Collect subscribes to a load and gathers its
 * values, and stepping the world with Until lets pending loads finish. Loads are expected to end
 * in one value, which is null when there is nothing to give.
 */
using System.Reactive;
using System.Reactive.Subjects;
using Tessamoor.Engine.Audio;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Logging;
using Tessamoor.Engine.Rendering;
using Tessamoor.Game.Assets;
using Tessamoor.Game.Core;

namespace Tessamoor.Game.Tests.Assets;

public sealed class AssetReferenceTests : IDisposable
{
    private readonly SceneWorld _world = new(loadManager: false);

    public void Dispose() => _world.Dispose();

    /// <summary>The three references through one shape: load, release, and the type they hand out.</summary>
    public sealed record Reference(string Name, Func<string, (Func<IObservable<object?>> Load, Action Release)> Make, Type Yields)
    {
        public override string ToString() => Name;
    }

    public static TheoryData<Reference, string> References => new()
    {
        {
            new Reference("clip", key => { var r = new AddressableAudioClip(key); return (() => r.LoadClip(), r.ReleaseClip); }, typeof(AudioClip)),
            "Assets/Sound/blip.wav"
        },
        {
            new Reference("template", key => { var r = new AddressableObject(key); return (() => r.LoadTemplate(), r.ReleaseTemplate); }, typeof(SceneObject)),
            SceneWorld.LevelRoot
        },
        {
            new Reference("sprite", key => { var r = new AddressableSprite(key); return (() => r.LoadSprite(), r.ReleaseSprite); }, typeof(Sprite)),
            "Assets/Art/icon.png"
        },
    };

    /// <summary>
    /// Returns the live list, which goes on filling while frames are stepped, so callers can look
    /// at it before and after the load ends. No error handler is passed, so a stream that ends in
    /// an error would throw instead of counting as completed.
    /// </summary>
    private List<object?> Collect(IObservable<object?> stream, out Func<bool> completed)
    {
        var values = new List<object?>();
        var done = false;
        stream.Subscribe(values.Add, () => done = true);
        // An out parameter can't be captured by a lambda, so the flag lives in a local and callers
        // get a function that reads its current value.
        completed = () => done;
        return values;
    }

    [Theory]
    [MemberData(nameof(References))]
    public void Two_loads_before_the_first_finishes_share_one_load_and_yield_the_same_asset(Reference reference, string key)
    {
        var (load, _) = reference.Make(key);

        var first = Collect(load(), out var firstDone);
        var second = Collect(load(), out var secondDone);
        Assert.Empty(first);
        // Two loads are pending on one reference, yet the loader counts a single use, so a single
        // release is enough to bring it to zero.
        Assert.Equal(1, GameAssets.Loader.ReferenceCount(key));

        Assert.True(_world.Until(() => firstDone() && secondDone()));
        var asset = Assert.Single(first);
        Assert.IsType(reference.Yields, asset);
        Assert.Same(asset, Assert.Single(second));
        // Once the asset is held, a further load yields it and completes during the subscription,
        // with no frame stepped, and the count stays at 1.
        Assert.Same(asset, Assert.Single(Collect(load(), out var thirdDone)));
        Assert.True(thirdDone());
        Assert.Equal(1, GameAssets.Loader.ReferenceCount(key));
    }

    [Theory]
    [MemberData(nameof(References))]
    public void A_load_after_release_loads_again(Reference reference, string key)
    {
        var (load, release) = reference.Make(key);
        var first = Collect(load(), out var firstDone);
        Assert.True(_world.Until(firstDone));

        // One release takes the count from 1 to 0, and the next load takes it back to 1. The
        // second asset must be a new object, because the first one has been destroyed and would be
        // unusable if handed out again.
        release();
        Assert.Equal(0, GameAssets.Loader.ReferenceCount(key));
        var again = Collect(load(), out var againDone);
        Assert.Equal(1, GameAssets.Loader.ReferenceCount(key));
        Assert.True(_world.Until(againDone));

        Assert.NotSame(first[0], again[0]);
        Assert.True(((EngineObject)first[0]!).IsDestroyed);
    }

    [Theory]
    [MemberData(nameof(References))]
    public void A_blank_key_yields_none_at_once_and_releasing_what_never_loaded_does_nothing(Reference reference, string key)
    {
        _ = key;
        // Both an empty key and one of spaces count as blank: the stream gives a single null and
        // completes without a frame being stepped, and the release that follows must be harmless.
        foreach (var blank in new[] { string.Empty, "   " })
        {
            var (load, release) = reference.Make(blank);
            var values = Collect(load(), out var done);

            Assert.True(done());
            Assert.Equal([null], values);
            release();
        }

        var (_, neverLoaded) = reference.Make(key);
        neverLoaded();
        Assert.Equal(0, GameAssets.Loader.ReferenceCount(key));
        // Covers the blank keys above as well: neither their loads and releases nor the release
        // without a load may log anything but information.
        Assert.DoesNotContain(_world.Log.Entries, e => e.Level != LogLevel.Info);
    }

    [Theory]
    [MemberData(nameof(References))]
    public void A_failed_load_yields_none(Reference reference, string key)
    {
        _ = key;
        // The same missing path serves the three kinds, so the key from the data is discarded. The
        // failure arrives as a null value followed by completion, not as a stream error.
        var (load, _) = reference.Make("Assets/Missing/none.png");
        var values = Collect(load(), out var done);

        Assert.True(_world.Until(done));
        Assert.Equal([null], values);
    }

    [Fact]
    public void The_handler_hands_the_result_over_and_releases_at_the_first_release_signal()
    {
        var results = new List<Sprite?>();
        using var release = new Subject<Unit>();

        AssetsHandler.LoadAssetAsync<Sprite>("Assets/Art/icon.png", results.Add, release);
        AssetsHandler.LoadAssetAsync<Sprite>("Assets/Art/none.png", results.Add, null);
        Assert.True(_world.Until(() => results.Count == 2));

        // The order in which the two loads finish is left open, so the checks look for one sprite
        // and one null in any order.
        Assert.Single(results, r => r is not null);
        Assert.Contains(null, results);
        Assert.Equal(1, GameAssets.Loader.ReferenceCount("Assets/Art/icon.png"));

        release.OnNext(Unit.Default);
        // The second signal must change nothing: the count stays at 0 and no warning is logged for
        // a repeated release.
        release.OnNext(Unit.Default);
        Assert.Equal(0, GameAssets.Loader.ReferenceCount("Assets/Art/icon.png"));
        Assert.DoesNotContain(_world.Log.Entries, e => e.Level == LogLevel.Warning);
    }
}

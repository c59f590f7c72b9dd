/*
 * Checks how keyed curves are evaluated and how clips build on them. The curve tests add keys by
 * hand and compare values at chosen times, covering straight and smooth segments, key order and
 * rejected input. The clip tests check the length derived from the curves and then pose an object
 * directly through SampleAnimation, without a player.
 */
using System.Numerics;
using Tessamoor.Engine.Animation;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Loop;
using Tessamoor.Engine.Rendering;

namespace Tessamoor.Engine.Tests.Animation;

public sealed class CurveTests
{
    /// <summary>
    /// Smooth between two keys follows 3t² - 2t³: at 0.25 that is 0.1875 - 0.03125 = 0.15625, times
    /// 10 gives 1.5625, and 0.75 mirrors it with 8.4375. The last two rows lie outside the keys and
    /// hold the first and last value.
    /// </summary>
    public static TheoryData<KeyInterpolation, float, float> TwoKeyCases => new()
    {
        { KeyInterpolation.Linear, 0.25f, 2.5f },
        { KeyInterpolation.Linear, 0.5f, 5f },
        { KeyInterpolation.Smooth, 0.25f, 1.5625f },
        { KeyInterpolation.Smooth, 0.5f, 5f },
        { KeyInterpolation.Smooth, 0.75f, 8.4375f },
        { KeyInterpolation.Linear, -1f, 0f },
        { KeyInterpolation.Smooth, 3f, 10f },
    };

    [Theory]
    [MemberData(nameof(TwoKeyCases))]
    public void Two_keys_run_straight_or_ease_in_and_out_and_hold_beyond_their_ends(KeyInterpolation interpolation, float time, float expected)
    {
        var curve = new FloatCurve();
        // The first key's interpolation governs the segment, so the second key can leave its own
        // at the default.
        curve.AddKey(0f, 0f, interpolation);
        curve.AddKey(1f, 10f);

        Assert.Equal(expected, curve.Evaluate(time), 4);
    }

    [Fact]
    public void An_inner_smooth_key_is_passed_along_the_slope_between_its_neighbours()
    {
        var curve = new FloatCurve();
        curve.AddKey(0f, 0f, KeyInterpolation.Smooth);
        curve.AddKey(1f, 10f, KeyInterpolation.Smooth);
        curve.AddKey(2f, 20f);

        // A straight line through three evenly spaced keys: the cubic overshoots nothing near the middle key.
        Assert.Equal(10f, curve.Evaluate(1f), 4);
        var justBefore = curve.Evaluate(0.99f);
        var justAfter = curve.Evaluate(1.01f);
        // The neighbours give a slope of 20 / 2 = 10 per second, so 0.02 s across the middle key
        // covers 0.2. If the curve eased to a stop at that key, the difference would be close to
        // 0.
        Assert.Equal(0.2f, justAfter - justBefore, 2);
    }

    [Fact]
    public void Each_segment_takes_the_interpolation_of_the_key_it_leaves()
    {
        var curve = new VectorCurve();
        curve.AddKey(0f, Vector3.Zero, KeyInterpolation.Smooth);
        curve.AddKey(1f, new Vector3(4f), KeyInterpolation.Linear);
        curve.AddKey(2f, new Vector3(8f));

        // A straight first segment would give exactly 2 at its middle, so any other value shows
        // the smooth key at work. The second segment leaves a linear key and passes 6, midway
        // between 4 and 8.
        Assert.NotEqual(2f, curve.Evaluate(0.5f).X, 3);
        Assert.Equal(new Vector3(6f), curve.Evaluate(1.5f));
    }

    [Fact]
    public void A_key_added_at_an_existing_time_replaces_it_and_keys_stay_in_order()
    {
        var curve = new FloatCurve();
        curve.AddKey(1f, 5f);
        curve.AddKey(0f, 1f);
        // The same time as the first key: its value 5 gives way to 7 and the count stays at two.
        // The key at 0 was added later but sorts first.
        curve.AddKey(1f, 7f);

        Assert.Equal([0f, 1f], curve.Keys.Select(k => k.Time));
        Assert.Equal(7f, curve.Evaluate(1f));
        // Negative times and values that are not numbers are refused on adding, and a curve
        // without keys has no value to evaluate.
        Assert.Throws<ArgumentOutOfRangeException>(() => curve.AddKey(-1f, 0f));
        Assert.Throws<ArgumentOutOfRangeException>(() => curve.AddKey(2f, float.NaN));
        Assert.Throws<InvalidOperationException>(() => new FloatCurve().Evaluate(0f));
    }

    [Fact]
    public void A_clip_is_as_long_as_its_latest_key_unless_its_length_is_set()
    {
        var clip = new AnimationClip();
        Assert.Equal(0f, clip.length);
        clip.SetCurve(string.Empty, TransformProperty.LocalPosition, VectorCurve.Linear(0f, Vector3.Zero, 0.5f, Vector3.One));
        clip.SetCurve<SpriteRenderer>(string.Empty, FloatProperties.ColorAlpha, FloatCurve.Linear(0f, 0f, 1.5f, 1f));
        Assert.Equal(1.5f, clip.length);

        // Setting null removes the curve. The longest one left ends at 0.5 s, so the derived
        // length shrinks with it.
        clip.SetCurve<SpriteRenderer>(string.Empty, FloatProperties.ColorAlpha, null);
        Assert.Equal(0.5f, clip.length);

        // An explicit length wins over the latest key, here 3 against 0.5.
        clip.length = 3f;
        Assert.Equal(3f, clip.length);
    }

    /// <summary>
    /// The clip runs from 0 to 4 in one second: 0.25 s gives 1, while 5 s and -2 s are clamped to
    /// its ends and give 4 and 0.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 1f)]
    [InlineData(5f, 4f)]
    [InlineData(-2f, 0f)]
    public void Sampling_a_clip_poses_an_object_at_a_clamped_time(float time, float expectedScale)
    {
        // No frame is stepped; the host is there for the scene object, and the pose must be in
        // place as soon as SampleAnimation returns.
        using var host = new HeadlessHost();
        var clip = new AnimationClip();
        clip.SetCurve(string.Empty, TransformProperty.LocalScale, VectorCurve.Linear(0f, Vector3.Zero, 1f, new Vector3(4f)));
        var target = new SceneObject("target");

        clip.SampleAnimation(target, time);

        Assert.Equal(new Vector3(expectedScale), target.Transform.LocalScale);
    }
}

/*
 * Checks that Spinner turns its object about the local Z axis at DegreesPerSecond and that the
 * transform keeps up with it. Tests step a headless host by a fixed Delta, then compare the
 * spinner's angle, the transform's rotation, matrix and Version, and the positions of children
 * with values worked out here. Turned is the reference for rotations. The Near helpers allow for
 * rounding, while Assert.Equal on angles and quaternions demands exact equality. Watcher samples
 * the angle in Update and LateUpdate to show where in the frame the turn happens.
 */
using System.Numerics;
using Tessamoor.Engine.Content;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Loop;
using Tessamoor.Engine.Tests.Content;
using Tessamoor.Engine.Tests.Support;

namespace Tessamoor.Engine.Tests.Core;

public sealed class SpinnerTests : IDisposable
{
    /// <summary>
    /// One frame at 60 frames per second, so 60 steps make a second and a rate of 90 gives 1.5
    /// degrees a step.
    /// </summary>
    private const float Delta = 1f / 60f;

    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private static Spinner AddSpinner(SceneObject obj, float degreesPerSecond)
    {
        var spinner = obj.AddComponent<Spinner>();
        spinner.DegreesPerSecond = degreesPerSecond;
        return spinner;
    }

    /// <summary>
    /// System.Numerics applies the right-hand factor first, so the turn is about the object's own Z
    /// axis and start is applied after it. Degrees become radians, 90 giving about 1.571. Callers
    /// compare the result exactly, so reordering the product or dropping Normalize can break them
    /// through rounding alone.
    /// </summary>
    private static Quaternion Turned(Quaternion start, float degrees) =>
        Quaternion.Normalize(start * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * (MathF.PI / 180f)));

    private static void Near(float expected, float actual, float tolerance = 1e-3f) =>
        Assert.True(MathF.Abs(expected - actual) < tolerance, $"expected {expected}, got {actual}");

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    private static void Near(Matrix4x4 expected, Matrix4x4 actual)
    {
        for (var row = 0; row < 4; row++)
        {
            for (var column = 0; column < 4; column++)
            {
                Near(expected[row, column], actual[row, column], 1e-5f);
            }
        }
    }

    [Fact]
    public void A_spinner_turns_only_while_enabled_and_active_in_the_hierarchy_and_then_goes_on_from_where_it_stopped()
    {
        var parent = new SceneObject("parent");
        var obj = new SceneObject("spun");
        obj.Transform.SetParent(parent.Transform, false);
        var spinner = AddSpinner(obj, 90f);

        // 60 steps at 1.5 degrees give 90; the two enabled stretches of 30 steps further down add
        // 45 each, giving 135 and then 180, while the disabled and inactive stretches add nothing.
        _host.StepFrames(60, Delta);
        Near(90f, spinner.Degrees);
        Near(90f, obj.Transform.LocalEulerAngles.Z);

        spinner.Enabled = false;
        _host.StepFrames(30, Delta);
        Near(90f, spinner.Degrees);
        Assert.Equal(Turned(Quaternion.Identity, spinner.Degrees), obj.Transform.LocalRotation);

        spinner.Enabled = true;
        _host.StepFrames(30, Delta);
        Near(135f, spinner.Degrees);

        parent.SetActive(false);
        _host.StepFrames(30, Delta);
        Near(135f, spinner.Degrees);
        Assert.Equal(Turned(Quaternion.Identity, spinner.Degrees), obj.Transform.LocalRotation);

        parent.SetActive(true);
        _host.StepFrames(30, Delta);
        Near(180f, spinner.Degrees);
        // Spinners are counted apart from behaviours with an Update, so this one adds nothing to
        // UpdateCount.
        Assert.Equal(0, _host.Loop.Behaviours.UpdateCount);
        Assert.Equal(1, _host.Loop.Behaviours.SpinnerCount);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 90f)]
    [InlineData(0f, 0f, 30f, -45f)]
    [InlineData(20f, 10f, 0f, 60f)]
    public void The_rotation_reads_back_exactly_as_a_plain_write_of_the_start_turned_by_the_spinner(float x, float y, float z, float rate)
    {
        var obj = new SceneObject("spun");
        obj.Transform.LocalEulerAngles = new Vector3(x, y, z);
        obj.Transform.LocalPosition = new Vector3(2, 3, 0);
        obj.Transform.LocalScale = new Vector3(2, 0.5f, 1);
        var start = obj.Transform.LocalRotation;
        var spinner = AddSpinner(obj, rate);

        _host.StepFrames(17, Delta);

        var expected = Turned(start, spinner.Degrees);
        Assert.Equal(expected, obj.Transform.LocalRotation);
        Near(
            Matrix4x4.CreateScale(obj.Transform.LocalScale) * Matrix4x4.CreateFromQuaternion(expected) * Matrix4x4.CreateTranslation(obj.Transform.LocalPosition),
            obj.Transform.LocalToWorldMatrix);
    }

    [Fact]
    public void A_spinning_leaf_counts_as_changed_every_frame_and_not_after_it_stops()
    {
        var obj = new SceneObject("spun");
        var spinner = AddSpinner(obj, 90f);
        var seen = new HashSet<int> { obj.Transform.Version };
        _host.Step(Delta);

        for (var i = 0; i < 5; i++)
        {
            Assert.True(seen.Add(obj.Transform.Version), "each turn is a new version");
            var before = obj.Transform.LocalToWorldMatrix;
            _host.Step(Delta);
            Assert.NotEqual(before, obj.Transform.LocalToWorldMatrix);
        }

        spinner.Enabled = false;
        var stopped = obj.Transform.Version;
        var pose = obj.Transform.LocalToWorldMatrix;
        _host.StepFrames(3, Delta);
        Assert.Equal(stopped, obj.Transform.Version);
        Assert.Equal(pose, obj.Transform.LocalToWorldMatrix);
        // The loop's last step came after its last Add, so the version at rest is a new one as
        // well; the position write below must also give one outside the set.
        Assert.DoesNotContain(stopped, seen);
        obj.Transform.LocalPosition = Vector3.One;
        Assert.DoesNotContain(obj.Transform.Version, seen);
    }

    [Fact]
    public void Many_spinners_each_stay_within_one_turn_and_match_a_step_by_step_reckoning()
    {
        // Enough spinners for several blocks and a ragged tail; the fast ones pass a whole turn every few frames.
        var rates = Enumerable.Range(0, 37).Select(i => (i % 2 == 0 ? 1 : -1) * (7.5f + (i * 97.3f))).ToArray();
        // Rates alternate in sign and grow with i: 7.5, -104.8, 202.1 and so on up to 3510.3 for i
        // = 36, which is about 58.5 degrees a step.
        var spinners = rates.Select((r, i) => AddSpinner(new SceneObject($"s{i}"), r)).ToArray();
        var expected = new float[rates.Length];

        for (var frame = 0; frame < 120; frame++)
        {
            _host.Step(Delta);
            for (var i = 0; i < rates.Length; i++)
            {
                // The remainder keeps the sign of the dividend, so backward spinners stay between
                // -360 and 0. At 58.5 a step, 351 + 58.5 = 409.5 wraps to 49.5. The result is
                // compared exactly, so the wrap belongs in each frame and not once at the end.
                expected[i] = (expected[i] + (rates[i] * Delta)) % 360f;
            }
        }

        for (var i = 0; i < rates.Length; i++)
        {
            Assert.Equal(expected[i], spinners[i].Degrees);
            Assert.InRange(spinners[i].Degrees, -360f, 360f);
        }
    }

    [Fact]
    public void Children_follow_a_spinning_parent_also_when_added_after_it_started()
    {
        var parent = new SceneObject("parent");
        AddSpinner(parent, 90f);
        var early = new SceneObject("early");
        early.Transform.SetParent(parent.Transform, false);
        early.Transform.LocalPosition = new Vector3(1, 0, 0);

        _host.StepFrames(60, Delta);
        Near(new Vector3(0, 1, 0), early.Transform.Position);

        var leaf = new SceneObject("leaf");
        var spinner = AddSpinner(leaf, 90f);
        _host.StepFrames(60, Delta);
        var late = new SceneObject("late");
        late.Transform.SetParent(leaf.Transform, false);
        late.Transform.LocalPosition = new Vector3(1, 0, 0);
        // Read without another step: late must pick up the 90 degrees that leaf had turned before
        // it became a parent.
        Near(new Vector3(0, 1, 0), late.Transform.Position);

        // The parent has by then spun for 180 steps and stands at 270 degrees, so early ends at
        // (0, -1, 0); leaf has had 120 steps and stands at 180.
        _host.StepFrames(60, Delta);
        Near(180f, spinner.Degrees);
        Near(new Vector3(-1, 0, 0), late.Transform.Position);
        Near(new Vector3(0, -1, 0), early.Transform.Position);
    }

    [Fact]
    public void Each_spinner_keeps_its_own_rate_and_angle_when_others_are_removed_or_changed()
    {
        var objects = Enumerable.Range(0, 4).Select(i => new SceneObject($"s{i}")).ToArray();
        var spinners = objects.Select((o, i) => AddSpinner(o, 10f * (i + 1))).ToArray();
        _host.StepFrames(60, Delta);

        // After one second the angles are 10, 20, 30 and 40. Removing the first spinner must not
        // shift rates or angles between the others, and a rate of 0 holds the third one at 30.
        EngineObject.DestroyImmediate(objects[0]);
        spinners[2].DegreesPerSecond = 0f;
        _host.StepFrames(60, Delta);

        Near(20f + 20f, spinners[1].Degrees);
        Near(30f, spinners[2].Degrees);
        Near(40f + 40f, spinners[3].Degrees);
        for (var i = 1; i < 4; i++)
        {
            Assert.Equal(Turned(Quaternion.Identity, spinners[i].Degrees), objects[i].Transform.LocalRotation);
        }
    }

    [Fact]
    public void A_rotation_written_over_a_spinner_holds_until_its_next_turn()
    {
        var obj = new SceneObject("spun");
        var spinner = AddSpinner(obj, 90f);
        _host.StepFrames(10, Delta);

        var written = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.5f);
        // The write replaces the rotation but not the spinner's start or angle: the next step
        // again turns from identity, and 11 steps at 1.5 degrees give 16.5.
        obj.Transform.LocalRotation = written;
        Assert.Equal(Quaternion.Normalize(written), obj.Transform.LocalRotation);
        Near(Matrix4x4.CreateFromQuaternion(written), obj.Transform.LocalToWorldMatrix);

        _host.Step(Delta);
        Assert.Equal(Turned(Quaternion.Identity, spinner.Degrees), obj.Transform.LocalRotation);
        Near(16.5f, spinner.Degrees);
    }

    [Fact]
    public void A_clone_of_a_spinning_object_starts_from_the_rotation_it_was_cloned_at()
    {
        var obj = new SceneObject("spun");
        AddSpinner(obj, 90f);
        _host.StepFrames(20, Delta);
        var now = obj.Transform.LocalRotation;

        var clone = EngineObject.Instantiate(obj);

        Assert.Equal(now, clone.Transform.LocalRotation);
        _host.StepFrames(20, Delta);
        // The clone's turn is measured from the rotation it was copied with, not from the source's
        // identity start.
        Assert.Equal(Turned(now, clone.GetComponent<Spinner>()!.Degrees), clone.Transform.LocalRotation);
    }

    [Fact]
    public void Spinners_turn_after_the_updates_and_before_the_late_updates()
    {
        var obj = new SceneObject("spun");
        var spinner = AddSpinner(obj, 60f);
        var watcher = new SceneObject("watcher").AddComponent<Watcher>();
        watcher.Target = spinner;

        _host.StepFrames(3, Delta);

        // At 1 degree a step, Update still sees the angle of the frame before and LateUpdate the
        // new one; rounding to three places removes float error.
        Assert.Equal([0f, 1f, 2f], watcher.InUpdate.Select(d => MathF.Round(d, 3)));
        Assert.Equal([1f, 2f, 3f], watcher.InLateUpdate.Select(d => MathF.Round(d, 3)));
    }

    [Fact]
    public void A_spinner_authored_in_a_template_turns_at_its_authored_rate()
    {
        using var folder = new ContentFolder();
        const string key = "Assets/Prefab/Spun.template.json";
        folder.Write(key, """{ "root": { "name": "Spun", "components": [ { "type": "Spinner", "fields": { "_degreesPerSecond": 60 } } ] } }""");
        var handle = folder.Loader(EngineContentTypes.Register(new ContentTypeRegistry())).LoadAssetAsync<SceneObject>(key);
        Assert.True(_host.StepFramesUntil(() => handle.IsDone));

        // The template is cloned only once loading is over, so the frames spent waiting add
        // nothing to the clone's 60 degrees.
        var spun = EngineObject.Instantiate(handle.Result!);
        _host.StepFrames(60, Delta);

        Near(60f, spun.GetComponent<Spinner>()!.Degrees);
        Near(60f, spun.Transform.LocalEulerAngles.Z);
    }

    [Fact]
    public void A_z_rotation_set_by_angle_reads_back_as_the_quaternion_of_that_angle()
    {
        var t = new SceneObject("t").Transform;
        t.LocalScale = new Vector3(3, 2, 1);

        // The angle is in radians, as the comparison with CreateFromAxisAngle shows, unlike the
        // degrees used by Spinner.
        t.SetLocalRotationZ(1.25f);
        var expected = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1.25f));
        Near(Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(expected), t.LocalMatrix);
        Assert.Equal(expected, t.LocalRotation);

        // A full quaternion write must replace the Z angle set before, or LocalMatrix would still
        // hold the old turn.
        t.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        Near(Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation), t.LocalMatrix);
    }

    private sealed class Watcher : Behaviour
    {
        /// <summary>
        /// Has to be set before the first step, since both updates dereference it without a null
        /// check.
        /// </summary>
        public Spinner? Target { get; set; }

        public List<float> InUpdate { get; } = [];

        public List<float> InLateUpdate { get; } = [];

        protected override void Update() => InUpdate.Add(Target!.Degrees);

        protected override void LateUpdate() => InLateUpdate.Add(Target!.Degrees);
    }
}

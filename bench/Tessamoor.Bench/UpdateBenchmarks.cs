/*
 * Compares two ways of turning many sprites: the engine's Spinner component, or a private Spin
 * behaviour with its own Update. Setup builds a flat hierarchy under one root and keeps the
 * transforms, so that FrameAndRead can go through them after the step. The difference between the
 * two benchmarks is the cost of reading the world matrices.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tessamoor.Engine.Core;
using Tessamoor.Engine.Loop;

namespace Tessamoor.Bench;

/// <summary>One frame's update of many turning sprites: by the engine's spinners, or by a behaviour on each.</summary>
[MemoryDiagnoser]
public class UpdateBenchmarks
{
    private HeadlessHost _host = null!;
    private Transform[] _transforms = [];

    [Params(1_000, 10_000)]
    public int Sprites { get; set; }

    [Params(false, true)]
    public bool OwnBehaviour { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        // The seed and the order of draws are the same in both modes, so Spinner and Spin get
        // identical positions and speeds.
        var random = new Random(1);
        var root = new SceneObject("sprites");
        _transforms = new Transform[Sprites];
        for (var i = 0; i < Sprites; i++)
        {
            var obj = new SceneObject("sprite");
            obj.Transform.SetParent(root.Transform, false);
            obj.Transform.LocalPosition = new Vector3(random.NextSingle() * 30f, random.NextSingle() * 60f, 0f);
            // From -3 up to 3 radians per second; Spinner takes degrees, so 3 becomes about 171.9
            // below.
            var radiansPerSecond = (random.NextSingle() - 0.5f) * 6f;
            if (OwnBehaviour)
            {
                obj.AddComponent<Spin>().RadiansPerSecond = radiansPerSecond;
            }
            else
            {
                obj.AddComponent<Spinner>().DegreesPerSecond = radiansPerSecond * (180f / MathF.PI);
            }

            _transforms[i] = obj.Transform;
        }

        _host.StepFrames(3);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "frame update")]
    public void Frame() => _host.Step();

    [Benchmark(Description = "frame update, then every world matrix read")]
    public float FrameAndRead()
    {
        _host.Step();
        var sum = 0f;
        foreach (var transform in _transforms)
        {
            // The sum is returned so that the matrix reads cannot be discarded as unused work.
            sum += transform.LocalToWorldMatrix.M11;
        }

        return sum;
    }

    private sealed class Spin : Behaviour
    {
        public float RadiansPerSecond { get; set; }

        private float _angle;

        protected override void Update()
        {
            _angle += RadiansPerSecond * GameLoop.RequireCurrent.Clock.DeltaTime;
            // The rotation is rebuilt from the accumulated angle, so rounding errors do not build
            // up in the quaternion.
            Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, _angle);
        }
    }
}

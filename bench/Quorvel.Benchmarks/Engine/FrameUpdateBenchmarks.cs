/*
 * Measures the cost of stepping a headless game whose objects carry small components. Setup fills
 * the scene once, and every measured Frame advances that same scene, so component state carries
 * over between iterations.
 */
using BenchmarkDotNet.Attributes;
using Quorvel.Engine.Core;
using Quorvel.Engine.Hosting;
using Quorvel.Engine.Rendering;

namespace Quorvel.Benchmarks.Engine;

/// <summary>One frame of 5,000 objects with three updating components each (target ≤ 1 ms).</summary>
[MemoryDiagnoser]
public class FrameUpdateBenchmarks
{
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(64, 64);
        var game = _host.Game;
        game.Graphics = new NullGraphicsBackend(64, 64);
        for (int i = 0; i < 5000; i++)
        {
            var o = game.CreateObject("o" + i);
            o.AddComponent<Spin>();
            o.AddComponent<Counter>();
            o.AddComponent<Follow>();
        }
        // Two steps before measuring keep first-frame work out of the results.
        _host.Steps(2);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame() => _host.Step();

    private sealed class Spin : Component
    {
        public override void Update() => Transform.LocalRotation *= System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitY, 0.01f);
    }

    /// <summary>
    /// Does almost nothing, so its share of the frame is mainly the engine's cost of calling
    /// Update.
    /// </summary>
    private sealed class Counter : Component
    {
        public int Ticks;
        public override void Update() => Ticks++;
    }

    /// <summary>
    /// Uses LateUpdate, so the frame includes that pass as well as the Update one.
    /// </summary>
    private sealed class Follow : Component
    {
        public float X;
        public override void LateUpdate() => X += Game.Time.DeltaTime;
    }
}

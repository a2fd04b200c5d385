using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Quorvel.App;
using Quorvel.App.Hosting;
using Quorvel.Engine.Core;
using Quorvel.Engine.Hosting;
using Quorvel.Engine.Input;
using Quorvel.Engine.Raylib;

namespace Quorvel.Benchmarks.Rendering;

/// <summary>
/// One whole frame (update, draw, show) of a dance scene with two dancers in a hidden window of the default
/// 540 × 960 and of 1080 × 1920 (where a software driver draws the 3D reduced), for the 60 frames a second
/// the window aims at (≤ 16.7 ms). Needs a display (DISPLAY=:N under Xvfb).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 10, iterationCount: 20)]
public class DanceFrameBenchmarks
{
    private RaylibHost _host = null!;
    private Game _game = null!;
    private string _folder = null!;

    [Params("1-EEUU", "2-Espanya")]
    public string Scene { get; set; } = "";

    [Params("540x960", "1080x1920")]
    public string Window { get; set; } = "540x960";

    [GlobalSetup]
    public void Setup()
    {
        var size = Window.Split('x');
        _host = RaylibHost.Open(new RaylibHostOptions
        {
            Width = int.Parse(size[0], System.Globalization.CultureInfo.InvariantCulture),
            Height = int.Parse(size[1], System.Globalization.CultureInfo.InvariantCulture),
            Hidden = true,
            TargetFps = 0,
            VSync = false,
            FitToMonitor = false,
            Audio = false,
        });
        _folder = Path.Combine(Path.GetTempPath(), "quorvel-dance-frame-" + Guid.NewGuid().ToString("N"));
        var settings = new AppSettings { DataDir = _folder };
        _game = QuorvelApp.CreateGame(settings, _host);
        _host.Attach(_game);
        QuorvelApp.Start(_game);
        // The launch scene opens the splash by itself; the dance is opened after it, as a user would.
        for (int i = 0; i < 30; i++) _game.Step(1f / 60f);
        _game.Store.SetInt("numCharacters", 2);
        _game.Store.SetInt("personaje2", 2);
        _game.Scenes.LoadScene(Scene);
        // Scene build, first uploads and the music's synthesis settle before measuring.
        for (int i = 0; i < 180; i++) _game.Step(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _game.Dispose();
        _host.Dispose();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    [Benchmark]
    public void Frame() => _game.Step(1f / 60f);
}

using BenchmarkDotNet.Attributes;
using Quorvel.App;
using Quorvel.App.Content;
using Quorvel.App.Hosting;
using Quorvel.App.Names;
using Quorvel.Engine.Hosting;
using Quorvel.Engine.Rendering;

namespace Quorvel.Benchmarks.Stage;

/// <summary>
/// The dance scene on the CPU: opening it (stage, six figures, set-up) and one frame of two dancers dancing
/// (choreography sampling, joints, feet on the floor, camera follow, UI), without drawing or recording.
/// </summary>
[MemoryDiagnoser]
public class DanceSceneBenchmarks
{
    private HeadlessHost _host = null!;

    [Params(1, 9)]
    public int Dance { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(540, 960);
        var game = _host.Game;
        game.Graphics = new NullGraphicsBackend(540, 960);
        game.Services.Set(new AppSettings { DataDir = _host.DataFolder });
        QuorvelApp.RegisterScenes(game);
        game.Scenes.Register("Empty", _ => { });
        game.Store.SetInt(StoredKeys.NumCharacters, 2);
        game.Store.SetInt(StoredKeys.Personaje1, 1);
        game.Store.SetInt(StoredKeys.Personaje2, 2);
        game.Store.SetInt(StoredKeys.Baile, Dance);
        Open();
    }

    private void Open()
    {
        var game = _host.Game;
        game.Scenes.LoadSceneNow(DanceCatalog.Scene(Dance));
        // The recorder is measured on its own (Video benchmarks); here only the dance runs.
        foreach (var o in game.Objects.Where(o => o.Name == "ReplayCam").ToArray()) game.DestroyImmediate(o);
        _host.Steps(3);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame() => _host.Step();

    [Benchmark]
    public void OpenScene()
    {
        _host.Game.Scenes.LoadSceneNow("Empty");
        Open();
    }
}

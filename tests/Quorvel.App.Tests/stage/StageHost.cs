using Quorvel.App.Hosting;
using Quorvel.Engine.Core;
using Quorvel.Engine.Hosting;

namespace Quorvel.App.Tests.Stage;

/// <summary>A headless game with the app's scenes, for the dance stage's tests.</summary>
internal sealed class StageHost : IDisposable
{
    public StageHost(IDeviceInfo? device = null, int width = 540, int height = 960)
    {
        Host = new HeadlessHost(width, height, device: device);
        Game.Services.Set(new AppSettings { DataDir = Host.DataFolder });
        QuorvelApp.RegisterScenes(Game);
        Game.Scenes.Register("Empty", _ => { });
    }

    public HeadlessHost Host { get; }
    public Game Game => Host.Game;
    public SettingsStore Store => Game.Store;

    public void Load(string scene)
    {
        // The load is immediate, but a frame must run before the new scene's components have had
        // their Start and Update.
        Game.Scenes.LoadSceneNow(scene);
        Host.Step();
    }

    public void Dispose() => Host.Dispose();
}

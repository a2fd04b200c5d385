using Quorvel.App.Content;
using Quorvel.App.Hosting;
using Quorvel.App.Names;
using Quorvel.Engine.Core;
using Quorvel.Engine.Hosting;
using Quorvel.Engine.UI;

namespace Quorvel.App.Tests.Shell;

/// <summary>
/// A headless game for the shell's tests. <see cref="WithAppScenes"/> registers the app's real scenes;
/// otherwise every scene name the handlers open is registered empty, so a handler's effect is just the
/// name of the scene it asked for.
/// </summary>
internal sealed class ShellHost : IDisposable
{
    public ShellHost(int width = 540, int height = 960, IDeviceInfo? device = null, float frameTime = 1f / 60f,
        bool withAppScenes = false, string? dataFolder = null)
    {
        Host = new HeadlessHost(width, height, dataFolder: dataFolder, device: device, frameTime: frameTime);
        Game.Services.Set(new AppSettings { DataDir = Host.DataFolder, WebHost = "web.example.test" });
        if (withAppScenes) QuorvelApp.RegisterScenes(Game);
        else
            foreach (var name in AllSceneNames) Game.Scenes.Register(name, _ => { });
    }

    public static ShellHost WithAppScenes(int width = 540, int height = 960, IDeviceInfo? device = null) =>
        new(width, height, device, withAppScenes: true);

    public static readonly string[] AllSceneNames =
    [
        SceneNames.Launch, SceneNames.Splash, SceneNames.FaceScene, SceneNames.DanceChoice, SceneNames.Menu, SceneNames.MainScene,
        .. DanceCatalog.Scenes,
    ];

    public HeadlessHost Host { get; }
    public Game Game => Host.Game;
    public SettingsStore Store => Game.Store;
    public RecordingSystemServices System => Host.System;
    public string Scene => Game.Scenes.ActiveSceneName;

    /// <summary>A script on a fresh object of the current scene.</summary>
    public T Add<T>(string name = "script") where T : Component, new() => Game.CreateObject(name).AddComponent<T>();

    public void Step(float? seconds = null) => Host.Step(seconds);

    public void Steps(int frames) => Host.Steps(frames);

    public void Run(double seconds) => Host.Run(seconds);

    /// <summary>Runs frames until the scene is shown with no load pending; false when it never came.</summary>
    public bool RunUntilScene(string name, double seconds = 5) =>
        Host.RunUntil(() => Scene == name && !Game.Scenes.HasPendingLoad, seconds);

    /// <summary>The active, interactable button with that object name, or null.</summary>
    public UIButton? Button(string name) =>
        Game.AllActive<UIButton>().FirstOrDefault(b => b.Object.Name == name && b.Interactable);

    /// <summary>Clicks a button once it is there and interactable (the splash locks its buttons at first).</summary>
    public void Click(string name, double seconds = 5)
    {
        Assert.True(Host.RunUntil(() => Button(name) is not null, seconds), $"no interactable button '{name}' in '{Scene}'");
        Button(name)!.Click();
    }

    public bool Logged(string fragment) => Game.Log.Contains(fragment);

    public void Dispose() => Host.Dispose();
}

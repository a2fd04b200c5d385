using Quorvel.App.Names;
using Quorvel.Engine.Input;

namespace Quorvel.App.Tests.Shell;

/// <summary>Escape on every screen with nothing open over it: where it goes, and that it always ends at the splash.</summary>
public sealed class BackGraphTests : IDisposable
{
    private readonly ShellHost _h = ShellHost.WithAppScenes();

    public void Dispose() => _h.Dispose();

    /// <summary>The back graph of docs/BACK.md, one row per screen.</summary>
    public static TheoryData<string, string> Edges => new()
    {
        { SceneNames.Splash, SceneNames.Splash },
        { SceneNames.FaceScene, SceneNames.Menu },
        { SceneNames.Menu, SceneNames.Splash },
        { SceneNames.QuickFace, SceneNames.Menu },
        { SceneNames.MainScene, SceneNames.Menu },
        { SceneNames.DanceChoice, SceneNames.FaceScene },
        { "1-EEUU", SceneNames.DanceChoice },
        { "3-Brasil", SceneNames.DanceChoice },
        { "10-Sudafrica", SceneNames.DanceChoice },
    };

    private void Open(string scene)
    {
        QuorvelApp.Start(_h.Game);
        Assert.True(_h.RunUntilScene(SceneNames.Splash));
        _h.Game.Scenes.LoadSceneNow(scene);
        _h.Steps(3);
    }

    /// <summary>One Escape; a question it raises (the dance's stop question) is answered with the way out.</summary>
    private void Back()
    {
        _h.Host.Input.Key(Key.Escape);
        _h.Steps(3);
        if (_h.Button("StopDanceYes") is { } stop)
        {
            stop.Click();
            _h.Steps(2);
        }
        _h.Host.RunUntil(() => !_h.Game.Scenes.HasPendingLoad, 5);
        _h.Steps(2);
    }

    [Theory]
    [MemberData(nameof(Edges))]
    public void Escape_on_each_screen_goes_one_step_towards_the_splash(string from, string to)
    {
        Open(from);
        Back();
        Assert.Equal(to, _h.Scene);
    }

    [Theory]
    [MemberData(nameof(Edges))]
    public void Escape_pressed_again_and_again_reaches_the_splash_without_passing_a_screen_twice(string from, string _)
    {
        Open(from);
        var seen = new List<string> { from };
        for (int i = 0; i < 6 && _h.Scene != SceneNames.Splash; i++)
        {
            Back();
            Assert.DoesNotContain(_h.Scene, seen);
            seen.Add(_h.Scene);
        }
        Assert.Equal(SceneNames.Splash, _h.Scene);
        Assert.InRange(seen.Count, 1, 5);
    }
}

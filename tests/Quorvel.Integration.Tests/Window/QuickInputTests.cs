using System.Diagnostics;
using System.Numerics;
using Quorvel.App.Scenes;
using Quorvel.Engine.Core;
using Quorvel.Engine.Hosting;
using Quorvel.Engine.Input;
using Quorvel.Engine.Rendering;
using Quorvel.Engine.UI;

namespace Quorvel.Integration.Tests.Window;

/// <summary>Real clicks and key taps sent to the window by xdotool, whose press and release arrive together.</summary>
[Collection(WindowCollection.Name)]
public sealed class QuickInputTests(WindowFixture fx)
{
    [WindowFact]
    public void Each_quick_click_on_a_button_is_one_click_and_each_quick_key_tap_one_press()
    {
        Assert.True(Xdotool.Available, "xdotool is installed (test.sh installs it)");
        Assert.True(fx.Host.Input.SeesEveryClick, "the window sees each button event (X11 with XInput 2)");
        using var game = fx.NewGame();
        SceneKit.Camera(game, new Vector3(0, 0, 5), ColorF.Black);
        var canvas = SceneKit.Canvas(game);
        var button = SceneKit.Image(canvas, Vector2.Zero, new Vector2(1080, 1920), new ColorF(0.3f, 0.5f, 0.7f), "Button").Object.AddComponent<UIButton>();
        int clicks = 0;
        button.Clicked += () => clicks++;
        var keys = game.CreateObject("Keys").AddComponent<SpaceCounter>();
        Frames(game, 5);

        var window = Xdotool.WindowOf(Environment.ProcessId);
        Xdotool.Run(game, "mousemove", "--window", window, "270", "480");
        for (int i = 1; i <= 5; i++)
        {
            Xdotool.Run(game, "click", "1");
            int expected = i;
            FramesUntil(game, () => clicks >= expected);
            Assert.Equal(i, clicks);
        }
        // A double click sent at once: two clicks, in order.
        Xdotool.Run(game, "click", "--repeat", "2", "--delay", "1", "1");
        FramesUntil(game, () => clicks >= 7);
        Assert.Equal(7, clicks);

        for (int i = 1; i <= 3; i++)
        {
            Xdotool.Run(game, "key", "space");
            int expected = i;
            FramesUntil(game, () => keys.Presses >= expected);
            Assert.Equal(i, keys.Presses);
        }
        // Nothing arrives twice a little later.
        Frames(game, 6);
        Assert.Equal(7, clicks);
        Assert.Equal(3, keys.Presses);
    }

    private static void Frames(Game game, int n)
    {
        for (int i = 0; i < n; i++) game.Step(1f / 60f);
    }

    /// <summary>Draws frames until the condition holds or 10 s pass: on a busy machine the X server may
    /// hand the events over some frames after xdotool exits. Then a few more, so a doubled event shows.</summary>
    private static void FramesUntil(Game game, Func<bool> done)
    {
        var deadline = Stopwatch.StartNew();
        while (!done() && deadline.Elapsed < TimeSpan.FromSeconds(10)) { game.Step(1f / 60f); Thread.Sleep(2); }
        Frames(game, 3);
    }

    private sealed class SpaceCounter : Component
    {
        public int Presses { get; private set; }
        public override void Update() { if (Game.Input.GetKeyDown(Key.Space)) Presses++; }
    }

    private static class Xdotool
    {
        public static bool Available => File.Exists("/usr/bin/xdotool");

        public static string WindowOf(int pid)
        {
            var psi = new ProcessStartInfo("xdotool", ["search", "--pid", pid.ToString(System.Globalization.CultureInfo.InvariantCulture)]) { RedirectStandardOutput = true };
            using var p = Process.Start(psi)!;
            var id = p.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
            p.WaitForExit();
            Assert.False(string.IsNullOrEmpty(id), "xdotool finds the test's window");
            return id!;
        }

        /// <summary>Runs xdotool while the game keeps drawing frames, as a window would.</summary>
        public static void Run(Game game, params string[] args)
        {
            using var p = Process.Start(new ProcessStartInfo("xdotool", args))!;
            var deadline = Stopwatch.StartNew();
            while (!p.HasExited && deadline.Elapsed < TimeSpan.FromSeconds(20)) { game.Step(1f / 60f); Thread.Sleep(2); }
            Assert.True(p.HasExited, "xdotool finished");
            Assert.Equal(0, p.ExitCode);
        }
    }
}

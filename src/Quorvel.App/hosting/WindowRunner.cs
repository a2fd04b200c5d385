using Quorvel.Engine.Input;
using Quorvel.Engine.Raylib;

namespace Quorvel.App.Hosting;

/// <summary>Runs the app in a real window.</summary>
internal static class WindowRunner
{
    public static int Run(AppSettings settings)
    {
        RaylibHost host;
        try
        {
            host = RaylibHost.Open(new RaylibHostOptions
            {
                Width = settings.WindowWidth,
                Height = settings.WindowHeight,
                Fullscreen = settings.Fullscreen,
                FixedFrameTime = settings.FixedFrameTime,
                // With --stats the frames run back to back, so the figures show what a frame costs
                // rather than the wait for the next 60th of a second.
                TargetFps = settings.Stats ? 0 : 60,
                VSync = !settings.Stats,
            });
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine(e.Message + " Without a display, run with --headless.");
            return 3;
        }

        using (host)
        {
            // The script's gestures take over from the mouse while they play.
            var input = new ScriptedInput(host.Input);
            using var game = QuorvelApp.CreateGame(settings, host.Backend, input, host.AudioSink);
            host.ConnectClipboard(game);
            game.Log.Info($"Window {host.Backend.ScreenWidth}x{host.Backend.ScreenHeight}, {host.GraphicsDescription}");
            game.Log.Info(host.AudioSink.Status);
            // F11 from a script: the window's own keyboard handles the real key.
            game.FrameEnded += () =>
            {
                if (game.Input.GetKeyDown(Key.F11) && host.Input.LastPolledFrame != game.Time.FrameCount) host.ToggleFullscreen();
            };
            var loop = new AppLoop(game, settings, input);
            QuorvelApp.Start(game);
            host.Run(game, () => loop.ShouldQuit);
            return loop.Finish();
        }
    }
}

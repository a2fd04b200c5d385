using System.Collections;
using System.Globalization;
using Quorvel.App;
using Quorvel.App.Cast;
using Quorvel.App.Content;
using Quorvel.App.Content.Music;
using Quorvel.App.Names;
using Quorvel.Engine.Core;
using Quorvel.Engine.Hosting;
using Quorvel.Engine.Raylib;
using Quorvel.Engine.Rendering;
using Quorvel.Integration.Tests.Stage;
using Quorvel.Platform.Device;

namespace Quorvel.Shots;

/// <summary>
/// Pictures and sounds for people to look at and listen to, written on request:
/// <c>stages FOLDER [--only NAME,NAME] [--at SECONDS]</c> writes a screenshot of every stage (two dancers each, and two
/// stages with one, a made-up portrait on every head) and the two portraits as face1.png and face2.png for --face1 / --face2
/// runs of the app; <c>music FOLDER</c> writes t00.wav … t10.wav (16-bit stereo, 48 kHz) for listening and for sox or ffmpeg.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length < 2 || args[0] is not ("stages" or "music"))
        {
            Console.Error.WriteLine("usage: Quorvel.Shots stages FOLDER [--only NAME,NAME] [--at SECONDS] | music FOLDER");
            return 2;
        }
        var folder = Directory.CreateDirectory(args[1]).FullName;
        if (args[0] == "music") Music(folder);
        else Stages(folder, Option(args, "--only")?.Split(','), float.Parse(Option(args, "--at") ?? "2", CultureInfo.InvariantCulture));
        return 0;
    }

    private static string? Option(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    private static void Music(string folder)
    {
        MusicLibrary.PreloadAsync().GetAwaiter().GetResult();
        for (int t = 0; t < MusicLibrary.TrackCount; t++)
        {
            var path = Path.Combine(folder, $"t{t:00}.wav");
            WavWriter.Write(path, MusicLibrary.Render(t), MusicLibrary.SampleRate);
            Console.WriteLine(path);
        }
    }

    private static void Stages(string folder, string[]? only, float seconds)
    {
        File.WriteAllBytes(Path.Combine(folder, "face1.png"), TestFaces.Portrait(1).EncodeToPng());
        File.WriteAllBytes(Path.Combine(folder, "face2.png"), TestFaces.Portrait(2).EncodeToPng());
        var shots = new List<(int Dance, int Dancers, int Kind1, int Kind2, string Name)>();
        for (int d = 1; d <= DanceCatalog.Count; d++) shots.Add((d, 2, d % 2 == 0 ? 2 : 1, d % 2 == 0 ? 1 : 2, $"stage{d:00}-two"));
        shots.Add((2, 1, 2, 1, "stage02-one-girl"));
        shots.Add((9, 1, 1, 1, "stage09-one-boy"));

        using var host = RaylibHost.Open(new RaylibHostOptions { Width = 540, Height = 960, TargetFps = 0, VSync = false, FitToMonitor = false });
        var scratch = Path.Combine(Path.GetTempPath(), "quorvel-shots-" + Environment.ProcessId);
        try
        {
            foreach (var (dance, dancers, k1, k2, name) in shots)
            {
                if (only is not null && !only.Contains(name)) continue;
                using var game = NewGame(host, scratch);
                Open(game, dance, dancers, k1, k2);
                for (int i = 0; i < (int)(seconds * 60); i++) game.Step(1f / 60f);
                var path = Path.Combine(folder, name + ".png");
                AtEndOfFrame(game, () => host.SaveScreenshot(path));
                Console.WriteLine(path);
            }
        }
        finally
        {
            if (Directory.Exists(scratch)) Directory.Delete(scratch, recursive: true);
        }
    }

    /// <summary>A game drawing into the window, with DejaVu Sans as its "regular" and "bold" fonts.</summary>
    private static Game NewGame(RaylibHost host, string scratch)
    {
        var root = Path.Combine(scratch, Guid.NewGuid().ToString("N"));
        var fonts = Directory.CreateDirectory(Path.Combine(root, "assets", "fonts")).FullName;
        foreach (var (from, to) in new[] { ("DejaVuSans.ttf", "regular.ttf"), ("DejaVuSans-Bold.ttf", "bold.ttf") })
        {
            var path = Path.Combine("/usr/share/fonts/truetype/dejavu", from);
            if (File.Exists(path)) File.Copy(path, Path.Combine(fonts, to), overwrite: true);
        }
        var game = Game.Create(new GameOptions
        {
            AssetsFolder = Path.Combine(root, "assets"),
            DataFolder = Path.Combine(root, "data"),
            LogToConsole = false,
            Graphics = host.Backend,
            Input = host.Input,
            Device = new SystemDeviceInfo(() => host.Backend.GraphicsMemoryMB, () => host.Backend.RendererName),
        });
        game.System = new DesktopSystemServices(game.Log, host.Clipboard);
        return game;
    }

    /// <summary>One of the dance scenes with a chosen cast and both portraits on the heads, as the face screen would leave them.</summary>
    private static void Open(Game game, int dance, int dancers, int kind1, int kind2)
    {
        QuorvelApp.RegisterScenes(game);
        game.Store.SetInt(StoredKeys.Baile, dance);
        game.Store.SetInt(StoredKeys.NumCharacters, dancers);
        game.Store.SetInt(StoredKeys.Personaje1, kind1);
        game.Store.SetInt(StoredKeys.Personaje2, kind2);
        FaceHolders.Ensure(game);
        for (int n = 1; n <= 2; n++)
        {
            var face = TestFaces.Portrait(n);
            FaceSlots.Face(n)!.MainTexture = face;
            FaceSlots.SetTone(game, n, FaceSkinTone.Measure(face));
            game.Store.SetInt(FaceSlots.ReadyKey(n), 1);
        }
        game.Scenes.LoadSceneNow(DanceCatalog.Scene(dance));
    }

    /// <summary>Runs <paramref name="action"/> once the next frame is drawn and before it is shown.</summary>
    private static void AtEndOfFrame(Game game, Action action)
    {
        var probe = game.CreateObject("Shot").AddComponent<EndOfFrame>();
        probe.Action = action;
        for (int i = 0; i < 12 && !probe.Done; i++) game.Step(1f / 60f);
    }

    private sealed class EndOfFrame : Component
    {
        public Action? Action { get; set; }
        public bool Done { get; private set; }

        public override void Start() => StartRoutine(Run());

        private IEnumerator Run()
        {
            yield return null;
            yield return WaitForEndOfFrame.Instance;
            Action?.Invoke();
            Done = true;
        }
    }
}

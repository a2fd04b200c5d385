/*
 * Turns the command line into one AppSettings record and runs the game with it. The root command's
 * action checks the window size, builds the record, lets LaunchChecks look for problems, and only
 * then moves old files and merges in the stored settings. Start takes the merged settings and
 * picks the host: memory for --headless, otherwise a Raylib window. The exit code is 2 for a
 * malformed --window, LaunchChecks.ExitCode for refused settings, 3 when the window cannot open,
 * and otherwise what the game's run returns.
 */
using System.CommandLine;
using System.Globalization;
using Quorvel.App;
using Quorvel.App.Hosting;
using Quorvel.Engine.Raylib;

var dataDir = new Option<string?>("--data-dir") { Description = "Folder for stored settings, logs and recordings" };
var adServer = new Option<string?>("--ad-server") { Description = "Address of the ad server (default: the embedded one on 127.0.0.1)" };
var analytics = new Option<string?>("--analytics-server") { Description = "Address of the analytics server" };
var webHost = new Option<string?>("--web-host") { Description = "Address of the web host of policy and default pages" };
var window = new Option<string?>("--window") { Description = "Window size as WIDTHxHEIGHT (default 540x960)" };
var fullscreen = new Option<bool>("--fullscreen") { Description = "Start in full screen (F11 toggles)" };
var script = new Option<string?>("--script") { Description = "Play scripted input from a file (see README)" };
var exitAfter = new Option<double?>("--exit-after") { Description = "Quit after this many seconds" };
var stats = new Option<bool>("--stats") { Description = "Print frame-time percentiles and peak memory on exit" };
var headless = new Option<bool>("--headless") { Description = "Run without a window (scripted runs)" };
// Left out, it stays null: a headless run then steps by a 60th of a second, while the window host
// is handed the null. With 0.04, 25 frames make one second of game time.
var fixedStep = new Option<double?>("--fixed-step") { Description = "Every frame stands for this many seconds (recordings, tests)" };
var face1 = new Option<string?>("--face1") { Description = "Fill face 1 from an image file" };
var face2 = new Option<string?>("--face2") { Description = "Fill face 2 from an image file" };
var face3 = new Option<string?>("--face3") { Description = "Fill face 3 (a group dance's) from an image file" };
var face4 = new Option<string?>("--face4") { Description = "Fill face 4 (a group dance's) from an image file" };
var face5 = new Option<string?>("--face5") { Description = "Fill face 5 (a group dance's) from an image file" };
var photo = new Option<string?>("--photo") { Description = "Load this photo into the face screen" };
// Goes through Program, not Full: "ffmpeg" stays a bare name, while "./ffmpeg" run from /work
// becomes /work/ffmpeg.
var ffmpeg = new Option<string?>("--ffmpeg") { Description = "Path of the ffmpeg program" };
var chromium = new Option<string?>("--chromium") { Description = "Path of the Chromium program" };
var faceCascades = new Option<string?>("--face-cascades") { Description = "Folder of OpenCV's face and eye cascades (default: the system's)" };
var verbose = new Option<bool>("--verbose") { Description = "Print every log line (by default only warnings and errors; the log file keeps all)" };

// The parser knows only the options listed here; one declared above but left out would be rejected
// on the command line as unrecognized.
var root = new RootCommand("Quorvel: your face on dancing 3D characters.")
{
    dataDir, adServer, analytics, webHost, window, fullscreen, script, exitAfter, stats, headless, fixedStep,
    face1, face2, face3, face4, face5, photo, ffmpeg, chromium, faceCascades, verbose,
};

// Relative paths are the caller's: they resolve against the folder the command was run in.
static string? Full(string? path) => path is null ? null : Path.GetFullPath(path);
// A bare program name ("ffmpeg") is looked up on PATH; anything with a folder in it is a path.
static string? Program(string? value) => value is not null && value.IndexOfAny(['/', '\\']) >= 0 ? Path.GetFullPath(value) : value;

root.SetAction(parse =>
{
    // These defaults stand only when --window is absent; otherwise TryParse overwrites both.
    int w = 540, h = 960;
    if (parse.GetValue(window) is { } size)
    {
        var parts = size.ToLowerInvariant().Split('x');
        // The length test comes first because "540" alone has no parts[1]. NumberStyles.None
        // accepts digits only, so "-540x960" and "540 x 960" are refused, while "540X960" passes
        // thanks to the lower-casing. Both sides may run from 64 to 8192, ends included.
        if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out w)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out h) || w < 64 || h < 64 || w > 8192 || h > 8192)
        {
            Console.Error.WriteLine($"--window wants WIDTHxHEIGHT, for example 540x960; got '{size}'.");
            return 2;
        }
    }
    // --data-dir keeps everything in that one folder; without it the files go to the desktop's places.
    var oneFolder = parse.GetValue(dataDir) is { } d ? Path.GetFullPath(d) : null;
    var folders = oneFolder is null ? AppFolders.ForThisUser() : AppFolders.InOne(oneFolder);
    // Holds what the command line said, with null for each text option left out. File paths become
    // absolute here, so later code does not depend on the current folder.
    var given = new AppSettings
    {
        DataDir = folders.Data,
        Folders = folders,
        AdServer = parse.GetValue(adServer),
        AnalyticsServer = parse.GetValue(analytics),
        WebHost = parse.GetValue(webHost),
        WindowWidth = w,
        WindowHeight = h,
        Fullscreen = parse.GetValue(fullscreen),
        Script = Full(parse.GetValue(script)),
        ExitAfter = parse.GetValue(exitAfter),
        Stats = parse.GetValue(stats),
        Verbose = parse.GetValue(verbose),
        Headless = parse.GetValue(headless),
        FixedFrameTime = parse.GetValue(fixedStep) is { } fs ? (float)fs : null,
        Face1 = Full(parse.GetValue(face1)),
        Face2 = Full(parse.GetValue(face2)),
        Face3 = Full(parse.GetValue(face3)),
        Face4 = Full(parse.GetValue(face4)),
        Face5 = Full(parse.GetValue(face5)),
        Photo = Full(parse.GetValue(photo)),
        FfmpegPath = Program(parse.GetValue(ffmpeg)),
        ChromiumPath = Program(parse.GetValue(chromium)),
        FaceCascades = Full(parse.GetValue(faceCascades)),
    };
    // Runs before OldPlaces.Move and AppSettingsFile.Merge, so a refused launch reaches neither.
    // All problems are printed in one go.
    if (LaunchChecks.Problems(given) is { Count: > 0 } problems)
    {
        foreach (var p in problems) Console.Error.WriteLine("quorvel: " + p);
        Console.Error.WriteLine($"quorvel: relative paths are read from {Environment.CurrentDirectory}");
        return LaunchChecks.ExitCode;
    }
    // Before config.json is read: earlier versions kept it, the music and the logs in the data folder.
    if (oneFolder is null) given = given with { MovedAtLaunch = OldPlaces.Move(folders) };
    return Start(AppSettingsFile.Merge(given));
});

// Invoke hands back the action's number, which becomes the exit code of the process.
return root.Parse(args).Invoke();

// The host is the only thing the window and --headless runs differ in.
static int Start(AppSettings settings)
{
    // Leaves before any window is opened, so no display is needed; RunHeadless makes its own host
    // and game.
    if (settings.Headless) return QuorvelApp.RunHeadless(settings);
    // Declared outside the try so that the catch covers only the opening: an
    // InvalidOperationException thrown later by the game is not reported as a missing display.
    RaylibHost window;
    try
    {
        window = RaylibHost.Open(new RaylibHostOptions
        {
            Width = settings.WindowWidth,
            Height = settings.WindowHeight,
            Fullscreen = settings.Fullscreen,
            IconPath = Path.Combine(settings.AssetsDir, "icon", "quorvel.png"),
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
    // The game is disposed before the window, since its using ends first; it was built on this
    // host and must not outlive it.
    using (window)
    {
        using var game = QuorvelApp.CreateGame(settings, window);
        return QuorvelApp.Run(settings, window, game);
    }
}

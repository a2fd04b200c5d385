using System.Diagnostics;
using System.Runtime.InteropServices;
using Quorvel.App.Cast;
using Quorvel.App.Content;
using Quorvel.App.Content.Dances;
using Quorvel.App.Content.Figures;
using Quorvel.App.Content.Stages;
using Quorvel.App.Hosting;
using Quorvel.App.Music;
using Quorvel.App.Names;
using Quorvel.App.Stage;
using Quorvel.Engine.Audio;
using Quorvel.Engine.Core;
using Quorvel.Engine.Hosting;
using Quorvel.Engine.Rendering;
using Quorvel.Platform.Sharing;
using Quorvel.Platform.Video;

namespace Quorvel.App.Recording;

/// <summary>
/// "Save in HD": the dance just recorded, danced again off screen in a game of its own at a fixed step of
/// 1/30 s (so every frame is the same whatever the machine), filmed at 1080 × 1920 (1920 × 1080 landscape)
/// with the same dancers, faces, moves and track, and saved to the Videos folder like Save. One HD frame is
/// made per live frame, just before the live scene draws, and only while the encoder has room: nothing is
/// dropped, the window stays responsive. Cancelling leaves no file.
/// </summary>
public sealed class HdExport : IDisposable
{
    public const int FrameRate = 30;

    /// <summary>The HD video's rate cap: a 30 s dance measured about 3.2 Mbit/s (12 MB), SSIM 0.992.</summary>
    public const int HdMaxBitRate = 6_000_000;

    private readonly Game _live;
    private readonly ReplayCam _cam;
    private readonly IGalleryWriter? _gallery;
    private readonly string _dataFolder;
    private readonly Stopwatch _clock = new();
    private Game? _game;
    private Mp4Recorder? _recorder;
    private RenderTexture? _target;
    private Color32[] _pixels = [];
    private float[] _samples = [];
    private AudioClip? _track;
    private float _volume = 1f;
    private int _trackIndex;
    private int _frame;
    private bool _finished;
    private bool _disposed;
    private IDisposable? _exitStop;

    /// <param name="seconds">How much of the dance to film; the recording's length when null.</param>
    public HdExport(Game live, ReplayCam cam, IGalleryWriter? gallery, double? seconds = null)
    {
        _live = live;
        _cam = cam;
        _gallery = gallery;
        bool landscape = live.Store.GetInt(StoredKeys.Landscape, 0) == 1;
        (Width, Height) = landscape ? (1920, 1080) : (1080, 1920);
        Seconds = seconds ?? cam.StopTime;
        TotalFrames = Math.Max(1, (int)Math.Round(Seconds * FrameRate));
        _dataFolder = Directory.CreateTempSubdirectory("quorvel-hd-").FullName;
    }

    public int Width { get; }
    public int Height { get; }
    public double Seconds { get; }
    public int TotalFrames { get; }
    public int FramesMade => _frame;

    /// <summary>Share of the frames made, 0 to 1.</summary>
    public double Progress => (double)_frame / TotalFrames;

    /// <summary>Seconds the rest should take at the pace so far; null until there is a pace.</summary>
    public double? SecondsLeft => _frame < 8 ? null : _clock.Elapsed.TotalSeconds / _frame * (TotalFrames - _frame);

    /// <summary>HD frames made per second of real time so far.</summary>
    public double FramesPerSecond => _clock.Elapsed.TotalSeconds > 0 ? _frame / _clock.Elapsed.TotalSeconds : 0;

    public bool IsRunning => _game is not null && !_disposed;

    /// <summary>Raised on the main thread with the saved file's path.</summary>
    public event Action<string>? Saved;

    /// <summary>Raised on the main thread with one line saying what went wrong.</summary>
    public event Action<string>? Failed;

    /// <summary>Builds the off-screen dance and the HD recorder and starts making frames.</summary>
    public void Start()
    {
        if (_game is not null || _disposed) return;
        int dance = _cam.Baile;
        var info = DanceCatalog.For(dance);
        _game = Game.Create(new GameOptions
        {
            AssetsFolder = _live.AssetsFolder,
            DataFolder = _dataFolder,
            LogToConsole = false,
            Device = _live.Device,
            Graphics = new HdExportGraphics(_live.Graphics, Width, Height),
        });
        // Drawn plainly: at this size a step is a quarter of the live video's, and four samples a pixel measured
        // over twice the drawing time (some 120 MB more while it runs).
        _target = new RenderTexture(Width, Height) { Name = "HdExport" };
        _pixels = new Color32[Width * Height];
        BuildScene(_game, info);

        _trackIndex = info.Track;
        _volume = MusicManager.Instance?.actual?.Volume ?? 1f;
        MusicClips.Hurry(_trackIndex);
        _clock.Start();
        _live.FrameDrawing += MakeFrame;
        _pace = _live.Pacing.HoldRate(WindowRateWhileExporting);
        // Quitting takes the export down the app's one shutdown path, as it does the recording.
        _exitStop = _live.Shutdown.Register("the HD export", StopForExitAsync, ReplayCam.ExitLimit);
        _live.Log.Info($"aaa HdExport-1: saving dance {dance} in HD, {Width}x{Height}, {TotalFrames} frames");
    }

    /// <summary>The stage, the same dancers with the same faces and skin, and a camera drawing into the HD texture.</summary>
    private void BuildScene(Game game, DanceInfo info)
    {
        var stage = info.MakeStage();
        var kit = new StageKit(game, game.CreateObject("Stage")) { Bpm = info.Tempo };
        stage.Build(kit);
        // No music here: the clock runs on the fixed step, which is the track's own time.
        var clock = game.CreateObject("DanceClock").AddComponent<Content.Dances.DanceClock>();
        clock.Bpm = info.Tempo;
        var choreography = info.Choreography();
        var dancers = game.CreateObject("Dancers");
        int count = 0, group = 0;
        double ending = DanceRig.EndingBeat(Seconds, info.Tempo);
        foreach (var live in _live.AllActive<FigureRig>())
        {
            var head = live.Head;
            var spot = live.Object.GetComponent<GroupSpot>();
            int character = spot?.Dancer ?? (head.Tag == Tags.Prota2 ? 2 : 1);
            var face = head.GetComponent<MeshRenderer>()?.Material ?? FaceHolders.CreateFaceMaterial();
            var skin = live.Object.Find("Hips/Spine/Chest/Neck/NeckSkin")?.GetComponent<MeshRenderer>()?.Material.Color ?? FaceSkinTone.Default;
            var rig = DanceRig.BuildDancer(game, stage, live.Object.Name, live.Kind, character, live.Object.Transform.LocalPosition.X,
                skin, face, choreography, clock, dancers, info);
            // The video ends as the live one does: on the arms-up pose, held through the fade.
            rig.Object.GetComponent<DanceAnimator>()!.FinalPoseAt = Seconds;
            // A group dancer keeps its place in the formations and its part in the dance.
            if (spot is not null)
            {
                GroupSpot.Join(rig, spot.StageNumber, spot.Count, spot.Dancer, clock, ending);
                group = spot.Count;
            }
            count++;
        }
        var camera = DanceRig.BuildCamera(game, stage, info, clock, count == 1, group: group);
        camera.TargetTexture = _target;
        if (camera.Object.GetComponent<DanceCamera>() is { } moves)
            moves.EndingBeat = (Seconds - Content.Dances.CameraMoves.EndingSeconds) * info.Tempo / 60.0;
    }

    /// <summary>The HD recorder, once the track's samples are there (their rate is the file's).</summary>
    private Mp4Recorder? Recorder()
    {
        if (_recorder is not null) return _recorder;
        _track = MusicClips.TryGetReady(_trackIndex);
        if (_track is null && MusicClips.Failure(_trackIndex) is null) return null;
        var settings = _live.Services.Get<AppSettings>();
        try
        {
            _recorder = new Mp4Recorder(new RecorderSettings
            {
                Width = Width,
                Height = Height,
                OutputFolder = RecordingsFolder.Ensure(_live),
                FrameRate = FrameRate,
                SampleRate = _track?.SampleRate ?? 48_000,
                Channels = 2,
                // The same quality as the dance video; four times the pixels cost about two and a half times the bits.
                Crf = ReplayCam.VideoQuality,
                VideoBitRate = HdMaxBitRate,
                KeyFrameIntervalSeconds = ReplayCam.KeyFrameSeconds,
                FfmpegPath = _cam.FfmpegPath ?? settings?.FfmpegPath,
                Post = _live.MainThread.Post,
                FilePrefix = "dance-hd",
            }, OnCompleted, line => _live.Log.Info(line), OnFailed);
        }
        catch (ArgumentException e)
        {
            OnFailed(e.Message);
        }
        return _recorder;
    }

    /// <summary>The window's rate while the export runs: its progress bar needs few frames, the HD frames get the time.</summary>
    public const int WindowRateWhileExporting = 15;

    /// <summary>
    /// HD frames for one live frame: as many as fit in one of the window's frames at <see cref="WindowRateWhileExporting"/>,
    /// so the export is not held to the window's drawing and the window still draws in between.
    /// </summary>
    private void MakeFrame()
    {
        long start = Stopwatch.GetTimestamp();
        do MakeOneFrame();
        while (_frameMade && Stopwatch.GetElapsedTime(start).TotalSeconds < 1.0 / WindowRateWhileExporting);
    }

    private bool _frameMade;

    /// <summary>Raised after each HD frame is drawn, with the off-screen game and the frame's number.</summary>
    internal event Action<Game, int>? FrameMade;
    private IDisposable? _pace;

    private void MakeOneFrame()
    {
        _frameMade = false;
        if (_disposed || _finished || _game is not { } game || _target is null || Recorder() is not { } recorder) return;
        // Wait for the encoder instead of losing a frame.
        if (!recorder.IsRecording || recorder.FramesWaiting >= recorder.FrameCapacity - 1) return;
        _frameMade = true;
        game.Step(1f / FrameRate);
        game.Graphics.ReadRenderTexture(_target, _pixels);
        long stamp = (long)Math.Round(_frame * 1e9 / FrameRate);
        ReplayCameraInput.Darken(_pixels, ReplayCameraInput.PictureGain(stamp, 0, (long)Math.Round(Seconds * 1e9)));
        FrameMade?.Invoke(game, _frame);
        recorder.CommitFrame(MemoryMarshal.AsBytes(_pixels.AsSpan()), stamp);
        CommitSound(recorder, _frame, stamp);
        _frame++;
        if (_frame >= TotalFrames)
        {
            _finished = true;
            recorder.Finish((long)Math.Round(TotalFrames * 1e9 / FrameRate));
            _live.FrameDrawing -= MakeFrame;
            _pace?.Dispose();
            _pace = null;
        }
    }

    /// <summary>The track's samples for one frame's time, at the music's volume, fading out at the end as the recording does.</summary>
    private void CommitSound(Mp4Recorder recorder, int frame, long stamp)
    {
        if (_track is not { } clip || clip.FrameCount == 0) return;
        int rate = clip.SampleRate;
        long first = (long)frame * rate / FrameRate, next = (long)(frame + 1) * rate / FrameRate;
        int n = (int)(next - first);
        if (_samples.Length < n * 2) _samples = new float[n * 2];
        long end = (long)Math.Round(Seconds * 1e9);
        for (int i = 0; i < n; i++)
        {
            long at = (first + i) % clip.FrameCount;
            float gain = _volume * ReplayAudioInput.FadeGain(stamp + (long)(i * 1e9 / rate), end);
            float l = clip.Sample((int)(at * clip.Channels));
            float r = clip.Channels > 1 ? clip.Sample((int)(at * clip.Channels + 1)) : l;
            _samples[2 * i] = l * gain;
            _samples[2 * i + 1] = r * gain;
        }
        recorder.CommitSamples(_samples.AsSpan(0, n * 2), stamp);
    }

    private void OnCompleted(string path)
    {
        if (_disposed) { RecordingsFolder.TryDelete(_live, path); return; }
        _ = SaveAsync(path);
    }

    private async Task SaveAsync(string path)
    {
        var live = _live;
        if (_gallery is null)
        {
            live.MainThread.Post(() => Finish(path));
            return;
        }
        try
        {
            var saved = await _gallery.SaveVideoAsync(path, "", copy: false).ConfigureAwait(false);
            live.MainThread.Post(() => Finish(saved));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            live.MainThread.Post(() => OnFailed("the HD video couldn't be saved: " + e.Message));
        }
    }

    private void Finish(string saved)
    {
        _live.Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"aaa HdExport-2: saved {saved} ({TotalFrames} frames in {_clock.Elapsed.TotalSeconds:F1} s, {FramesPerSecond:F1} fps)"));
        ReleaseScene();
        Saved?.Invoke(saved);
    }

    private void OnFailed(string reason)
    {
        if (_disposed) return;
        _live.Log.Error("aaa HdExport-3: " + reason);
        ReleaseScene();
        Failed?.Invoke(reason);
    }

    /// <summary>Stops making frames; the recorder, if not finished, is cancelled and its partial file deleted.</summary>
    public void Cancel()
    {
        if (_disposed) return;
        if (!_finished) _recorder?.Dispose();
        Dispose();
    }

    /// <summary>The app is ending: the export is cancelled, and this completes once its encoder and partial file are gone.</summary>
    private async Task StopForExitAsync(CancellationToken giveUp)
    {
        var recorder = _recorder;
        Cancel();
        if (recorder is not null) await recorder.StopForExitAsync(giveUp).ConfigureAwait(false);
    }

    private void ReleaseScene()
    {
        _exitStop?.Dispose();
        _exitStop = null;
        _live.FrameDrawing -= MakeFrame;
        _pace?.Dispose();
        _pace = null;
        _clock.Stop();
        if (_game is { } game)
        {
            _game = null;
            game.Dispose();
        }
        _target?.Destroy();
        _target = null;
        try { Directory.Delete(_dataFolder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (!_finished) _recorder?.Dispose();
        ReleaseScene();
    }
}

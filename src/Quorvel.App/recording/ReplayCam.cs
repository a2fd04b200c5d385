using System.Collections;
using System.Globalization;
using Quorvel.App.Ads.Mediation;
using Quorvel.App.Content;
using Quorvel.App.Hosting;
using Quorvel.App.Names;
using Quorvel.App.Stage;
using Quorvel.Engine.Audio;
using Quorvel.Engine.Core;
using Quorvel.Engine.Rendering;
using Quorvel.Platform.Sharing;
using Quorvel.Platform.Video;

namespace Quorvel.App.Recording;

/// <summary>
/// Records the dance scene it lives in: the main camera's view and the scene's sound go into an MP4
/// from the scene's start, the recording stops after the dance's time, and the result panel shows
/// when the file is complete (the error view when it is late). The finished file is marked for
/// deletion; watching, sharing and saving go through the platform parts the scene plugs in.
/// </summary>
public sealed class ReplayCam : Component, IDanceRecording
{
    public const int FrameRate = 30;
    /// <summary>
    /// x264's rate factor for the dance videos: measured on a dance at 540 × 960, about 1.4 Mbit/s with an
    /// SSIM of 0.987 against a lossless encode of the same frames (a fixed 5.9 Mbit/s gave 0.997 at four times the size).
    /// </summary>
    public const int VideoQuality = 23;

    /// <summary>The most a busy stretch of the dance video may take, over a two-second buffer.</summary>
    public const int VideoBitRate = 2_200_000;
    public const double KeyFrameSeconds = 3;

    /// <summary>Time a file being finished gets when the app ends; a recording still going is cancelled at once.</summary>
    public static readonly TimeSpan ExitLimit = TimeSpan.FromSeconds(8);

    public SceneObject? panel;
    public SceneObject? vistaError;
    public SceneObject? rateUsPanel;
    public SceneObject? fondo;
    public SceneObject? preview;
    public int videoWidth = 1280;
    public int videoHeight = 720;
    (int Width, int Height) IDanceRecording.VideoSize => (videoWidth, videoHeight);
    public string? ruta;
    public AudioListener? sceneAudioListener;
    public Mp4Recorder? videoRecorder;
    public RecordingClock? recordingClock;
    public ReplayCameraInput? cameraInput;
    public ReplayAudioInput? audioInput;

    /// <summary>Where <see cref="Compartir"/> sends the file.</summary>
    public IShareSheet? ShareSheet { get; set; }

    /// <summary>Where <see cref="Guardar"/> copies the file.</summary>
    public IGalleryWriter? Gallery { get; set; }

    /// <summary>What <see cref="Preview"/> plays the file with.</summary>
    public IVideoPlayer? Player { get; set; }

    /// <summary>The ffmpeg program; null takes the app's --ffmpeg setting, then PATH.</summary>
    public string? FfmpegPath { get; set; }

    /// <summary>Stamp with game time instead of real time; null decides by the app's --fixed-step.</summary>
    public bool? UseGameClock { get; set; }

    /// <summary>The dance number read at the scene's start.</summary>
    public int Baile { get; private set; }

    /// <summary>Seconds from the scene's start to the stop and to the check.</summary>
    public float StopTime { get; private set; }
    public float CheckTime { get; private set; }

    /// <summary>Scaled game time of the scene's start (when recording began).</summary>
    public double StartedAt { get; private set; } = -1;

    /// <summary>True once <see cref="StopRecording"/> ran.</summary>
    public bool Stopped { get; private set; }

    /// <summary>Why the recorder gave up, when it did: no file will come.</summary>
    public string? FailureReason { get; private set; }

    /// <summary>The copy the last <see cref="Guardar"/> made, once it is written.</summary>
    public string? LastGalleryCopy { get; private set; }

    /// <summary>Raised on the main thread with the gallery copy's path once <see cref="Guardar"/> wrote it.</summary>
    public event Action<string>? GallerySaved;

    /// <summary>Raised on the main thread when <see cref="Guardar"/> could not write the copy.</summary>
    public event Action<string>? GalleryFailed;

    /// <summary>Seconds into the video of the best poster moment offered so far (faces from the front), or null.</summary>
    public double? PosterSeconds { get; private set; }

    /// <summary>Where the faces are in the poster frame: x and y from 0 to 1, y up.</summary>
    public RectF PosterFaces { get; private set; }

    private float _posterScore = float.MinValue;

    /// <summary>
    /// Offers the frame being recorded now as the result panel's poster, with how good it is (faces seen from
    /// the front, large) and where the faces are in it; the best offer while recording wins. The first and
    /// last half seconds are left out (the camera settling, the fade).
    /// </summary>
    public void OfferPoster(float score, RectF faces)
    {
        if (Stopped || StartedAt < 0 || Elapsed < 0.5 || Elapsed > StopTime - 0.5 || score <= _posterScore) return;
        _posterScore = score;
        PosterSeconds = Elapsed;
        PosterFaces = faces;
    }

    /// <summary>True while frames and sound are being recorded.</summary>
    public bool IsRecording => !Stopped && videoRecorder is { IsRecording: true };

    /// <summary>Seconds recorded so far (the stop time once stopped).</summary>
    public double Elapsed => StartedAt < 0 ? 0 : Math.Min(Game.Time.TimeSinceStart - StartedAt, StopTime);

    public override void Start()
    {
        var store = Game.Store;
        bool landscape = store.GetInt(StoredKeys.Landscape, 0) == 1;
        var (screenWidth, screenHeight) = LogicalScreen(landscape);
        (videoWidth, videoHeight) = VideoSize(screenWidth, screenHeight, landscape, store.GetInt(StoredKeys.CalidadMaxima, 360));
        Baile = store.GetInt(StoredKeys.Baile, 1);
        StartedAt = Game.Time.TimeSinceStart;
        StartRecording();
        (StopTime, CheckTime) = Times(Baile);
        StartRoutine(StopIn(StopTime));
        StartRoutine(ComprobarFallo(CheckTime));
        // A video of an earlier dance stays where it is: only the marker goes.
        store.SetInt(StoredKeys.Borrar, 0);
        store.SetString(StoredKeys.BorrarRuta, "0");
        store.Save();
    }

    /// <summary>
    /// The screen a video is sized from: the app's own phone-shaped screen, the one its layout is drawn
    /// for, in the orientation of the launch; not the window's pixels, so a small or a huge window makes
    /// the same video.
    /// </summary>
    public static (int Width, int Height) LogicalScreen(bool landscape) => landscape ? (1920, 1080) : (1080, 1920);

    /// <summary>
    /// The video size for a screen: half the screen, the short side capped at <paramref name="maxShortSide"/>
    /// keeping the aspect ratio (integer arithmetic, multiplication first), then both sides made even.
    /// </summary>
    public static (int Width, int Height) VideoSize(int screenWidth, int screenHeight, bool landscape, int maxShortSide)
    {
        int w = screenWidth / 2, h = screenHeight / 2, q = maxShortSide;
        if (landscape)
        {
            if (h > q)
            {
                w = w * q / h;
                h = q;
            }
        }
        else if (w > q)
        {
            h = h * q / w;
            w = q;
        }
        if (w % 2 != 0) w--;
        if (h % 2 != 0) h--;
        return (w, h);
    }

    /// <summary>Seconds from the scene's start to the stop and to the error check, by dance.</summary>
    public static (float Stop, float Check) Times(int baile) => DanceCatalog.RecordingTimes(baile);

    /// <summary>Creates the clock, the recorder, then the camera input and the audio input.</summary>
    public void StartRecording()
    {
        var settings = Game.Services.Get<AppSettings>();
        bool gameClock = UseGameClock ?? settings?.FixedFrameTime is not null;
        var clock = gameClock ? ReplayClock.GameTime(Game) : ReplayClock.RealTime();
        recordingClock = clock;
        // The window draws at the video's rate while it records: no frame is drawn only to be dropped.
        _pace ??= Game.Pacing.HoldRate(FrameRate);
        try
        {
            var recorderSettings = new RecorderSettings
            {
                Width = videoWidth,
                Height = videoHeight,
                OutputFolder = RecordingsFolder.Path(Game),
                FrameRate = FrameRate,
                SampleRate = Game.Audio.SampleRate,
                Channels = 2,
                VideoBitRate = VideoBitRate,
                Crf = VideoQuality,
                KeyFrameIntervalSeconds = KeyFrameSeconds,
                // At most 540 × 960: two threads encode it several times faster than real time, and each thread
                // fewer is frames ffmpeg does not hold (measured: 107 MB instead of 120, the same file and SSIM).
                EncoderThreads = 2,
                FfmpegPath = FfmpegPath ?? settings?.FfmpegPath,
                Post = Game.MainThread.Post,
            };
            var game = Game;
            var recorder = new Mp4Recorder(recorderSettings, OnRecorderCompleted, line => game.Log.Info(line), OnRecorderFailed);
            videoRecorder = recorder;
            // Tied to the recorder, not the scene: a recording cancelled by leaving still cleans up in the background.
            var stop = game.Shutdown.Register("the dance recording", recorder.StopForExitAsync, ExitLimit);
            _ = recorder.Completion.ContinueWith(_ => game.MainThread.Post(stop.Dispose), TaskScheduler.Default);
        }
        catch (ArgumentException e)
        {
            LogError("aaa ReplayCam-1: the recording couldn't start: " + e.Message);
            return;
        }
        var camera = Game.MainCamera;
        if (camera is not null)
            cameraInput = new ReplayCameraInput(Game, videoRecorder, clock, [camera]) { FadeEndNanos = clock.TimestampNanos + (long)(Times(Baile).Stop * 1e9) };
        else LogError("aaa ReplayCam-2: the scene has no camera to record");
        sceneAudioListener ??= Game.FindFirst<AudioListener>() ?? (camera?.Object ?? Object).AddComponent<AudioListener>();
        var picture = cameraInput;
        audioInput = new ReplayAudioInput(videoRecorder, clock, sceneAudioListener)
        {
            FadeEndNanos = clock.TimestampNanos + (long)(Times(Baile).Stop * 1e9),
            PictureStarted = picture is null ? null : () => picture.FramesCommitted > 0,
        };
        Log(string.Create(CultureInfo.InvariantCulture,
            $"aaa ReplayCam-3: recording {videoWidth}x{videoHeight} at {FrameRate} fps, {(gameClock ? "game" : "real")} time"));
    }

    /// <summary>Waits <paramref name="waitTime"/> seconds, then stops the recording.</summary>
    public IEnumerator StopIn(float waitTime)
    {
        yield return new WaitForSeconds(waitTime);
        StopRecording();
    }

    /// <summary>Ends the audio input, the camera input, then the recorder, which finishes the file.</summary>
    public void StopRecording()
    {
        if (Stopped) return;
        Stopped = true;
        _pace?.Dispose();
        _pace = null;
        audioInput?.Dispose();
        Log("audioInput dispose");
        cameraInput?.Dispose();
        Log("cameraInput dispose");
        if (videoRecorder is { } recorder)
        {
            if (recordingClock is { } clock) recorder.Finish(clock.TimestampNanos);
            else recorder.Finish();
        }
        Log("videoRecorder dispose");
    }

    /// <summary>Waits <paramref name="waitTime"/> seconds; shows the error view if no finished file was reported.</summary>
    public IEnumerator ComprobarFallo(float waitTime)
    {
        yield return new WaitForSeconds(waitTime);
        if (panel is null || !panel.ActiveSelf) vistaError?.SetActive(true);
    }

    /// <summary>The recorder's completion: remembers the file, marks it for deletion and shows the result panel.</summary>
    public void OnReplay(string path)
    {
        Log("Saved recording to: " + path);
        var store = Game.Store;
        store.SetInt(StoredKeys.Borrar, 1);
        store.SetString(StoredKeys.BorrarRuta, path);
        store.Save();
        ruta = path;
        panel?.SetActive(true);
    }

    /// <summary>Counts the share towards the rate-us dialog, shares the file and asks for an interstitial.</summary>
    public void Compartir()
    {
        var store = Game.Store;
        int a = store.GetInt(StoredKeys.NumToAsk, 2);
        int n = store.GetInt(StoredKeys.NumTimesShared, 0) + 1;
        bool ask = !(n < a || store.GetInt(StoredKeys.IsRated, 0) == 1);
        if (!ask)
        {
            store.SetInt(StoredKeys.NumTimesShared, n);
            store.Save();
        }
        else
        {
            store.SetInt(StoredKeys.NumTimesShared, 0);
            store.SetInt(StoredKeys.NumToAsk, a < 3 ? a + 2 : 2);
            store.Save();
        }
        if (ruta is { } path && ShareSheet is { } sheet) sheet.Share(path);
        else Log("aaa ReplayCam-4: nothing to share");
        // After the sheet: the dialog is drawn over it, so it must also be above it on the back stack.
        if (ask) rateUsPanel?.SetActive(true);
        PubliController.cargarInter(0);
    }

    /// <summary>Copies the file into the gallery; the app's own copy stays.</summary>
    public void Guardar()
    {
        if (ruta is not { } path || Gallery is not { } gallery)
        {
            Log("aaa ReplayCam-5: nothing to save");
            return;
        }
        _ = SaveAsync(gallery, path);
    }

    private async Task SaveAsync(IGalleryWriter gallery, string path)
    {
        var game = Game;
        try
        {
            var saved = await gallery.SaveVideoAsync(path, "", copy: true).ConfigureAwait(false);
            game.MainThread.Post(() =>
            {
                LastGalleryCopy = saved;
                game.Log.Info("aaa ReplayCam-6: saved a copy to " + saved);
                GallerySaved?.Invoke(saved);
            });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            game.MainThread.Post(() =>
            {
                game.Log.Error("aaa ReplayCam-7: the video couldn't be saved: " + e.Message);
                GalleryFailed?.Invoke(e.Message);
            });
        }
    }

    /// <summary>Plays the file full screen.</summary>
    public void Preview()
    {
        if (ruta is { } path && Player is { } player) player.PlayFullScreen(path);
        else Log("aaa ReplayCam-8: nothing to play");
    }

    /// <summary>Deletes the marked file, if one is marked; the marker is cleared first so a failure is not retried.</summary>
    public void AtrasPulsado()
    {
        var store = Game.Store;
        if (store.GetInt(StoredKeys.Borrar, 0) != 1) return;
        store.SetInt(StoredKeys.Borrar, 0);
        store.Save();
        RecordingsFolder.TryDelete(Game, store.GetString(StoredKeys.BorrarRuta, "0"));
    }

    private void OnRecorderCompleted(string path)
    {
        if (IsDestroyed)
        {
            // The scene closed while the file was being finished: nobody will ever show or delete it.
            var game = Object.Game;
            if (RecordingsFolder.TryDelete(game, path)) game.Log.Info("aaa ReplayCam-9: dropped a video finished after its scene closed");
            return;
        }
        OnReplay(path);
    }

    private void OnRecorderFailed(string reason)
    {
        FailureReason = reason;
        // No file will come: stop drawing the camera a second time and reading it back for nothing.
        cameraInput?.Dispose();
        audioInput?.Dispose();
        if (!IsDestroyed) LogError("aaa ReplayCam-10: the video couldn't be made: " + reason);
    }

    private IDisposable? _pace;

    public override void OnDestroy()
    {
        _pace?.Dispose();
        _pace = null;
        // Leaving before the stop cancels the recording; a file already being finished is let finish.
        audioInput?.Dispose();
        cameraInput?.Dispose();
        if (!Stopped) videoRecorder?.Dispose();
    }
}

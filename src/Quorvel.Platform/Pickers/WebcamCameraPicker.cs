/*
 * Takes one picture at a time from the webcam and answers each request through a callback.
 * TakePicture creates a Pick, hands its session to the presenter and calls Open, which starts a
 * WebcamStream on the first device. Frames and failures arrive on the stream's reader thread and
 * are posted to the main thread, where the session is changed. Capture, cancelling and failures
 * meet in Finish, which lets only the first answer through. Outside Linux, unless a lister is
 * supplied, the device list comes from a background search begun in the constructor, so Open may
 * have to wait for it.
 */
using System.Globalization;
using Quorvel.Engine.Core;
using Quorvel.Engine.Rendering;
using Quorvel.Platform.Imaging;
using Quorvel.Platform.Video;

namespace Quorvel.Platform.Pickers;

/// <summary>
/// The camera picker: ffmpeg streams the webcam into an in-app preview; Capture writes the latest frame
/// as a PNG into the capture folder and answers its path, Cancel answers none. With no camera (or no
/// ffmpeg) the preview says so and the pick is answered with no path.
/// </summary>
public sealed class WebcamCameraPicker : ICameraPicker, IDisposable
{
    private readonly Game _game;
    private readonly ICameraPreviewPresenter _presenter;
    private readonly WebcamPickerOptions _options;
    /// <summary>
    /// Null means the search has not reported yet, while an empty list means it found no camera;
    /// Open and RequestPermission treat the two differently.
    /// </summary>
    private IReadOnlyList<CameraDevice>? _devices;
    private Task? _discovery;
    private Pick? _current;

    public WebcamCameraPicker(Game game, ICameraPreviewPresenter presenter, WebcamPickerOptions options)
    {
        _game = game ?? throw new ArgumentNullException(nameof(game));
        _presenter = presenter ?? throw new ArgumentNullException(nameof(presenter));
        _options = options ?? throw new ArgumentNullException(nameof(options));
        if (options.ListDevices is null && !OperatingSystem.IsLinux()) StartDiscovery();
    }

    /// <summary>The cameras found, or null while they are still being looked for.</summary>
    public IReadOnlyList<CameraDevice>? Devices => _options.ListDevices is { } list ? list()
        : OperatingSystem.IsLinux() ? CameraDevices.ListVideoNodes() : _devices;

    /// <summary>
    /// Derived from the device list alone, so the answer can move from ShouldAsk to Granted or
    /// Denied once the search has reported.
    /// </summary>
    public PermissionStatus RequestPermission() => Devices switch
    {
        null => PermissionStatus.ShouldAsk,
        { Count: > 0 } => PermissionStatus.Granted,
        _ => PermissionStatus.Denied,
    };

    /// <remarks>The picture is written at the camera's size; the loader applies <paramref name="maxSize"/>.</remarks>
    public PermissionStatus TakePicture(MediaPickCallback callback, int maxSize)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _ = maxSize;
        // The status is only returned and stops nothing: with ShouldAsk the pick waits for the
        // search, and with Denied it still goes to Open, which ends it with a null path.
        var status = RequestPermission();
        _current?.Session.Cancel();
        var pick = new Pick(callback);
        // The session's callbacks capture the pick, so the pick has to exist first and gets its
        // session afterwards.
        pick.Session = new CameraSession(_ => Capture(pick), _ => Finish(pick, null));
        _current = pick;
        // Presenting comes before Open because Open can end the pick at once, and the presenter
        // must already hold the session that carries the message.
        _presenter.Present(pick.Session);
        Open(pick);
        return status;
    }

    private void Open(Pick pick)
    {
        var devices = Devices;
        if (devices is null)
        {
            // Still asking ffmpeg for the devices; try again once it has answered.
            _discovery?.ContinueWith(_ => _game.MainThread.Post(() => { if (!pick.Session.IsAnswered) Open(pick); }), TaskScheduler.Default);
            // The pick stays unanswered here. The search queues its result before its task
            // completes, so that post is ahead of the one that calls Open again.
            return;
        }
        if (devices.Count == 0)
        {
            EndWithout(pick, CameraSessionState.NoCamera, CameraTexts.NoCamera, "No camera found");
            return;
        }
        var ffmpeg = _options.FfmpegPath;
        if (ffmpeg is null)
        {
            EndWithout(pick, CameraSessionState.Failed, CameraTexts.NoFfmpeg, FfmpegLocator.MissingMessage(FfmpegLocator.Ffmpeg));
            return;
        }
        var device = devices[0];
        pick.Session.DeviceName = device.Name;
        try
        {
            // The callbacks are bound to this pick and not to _current, so a late frame from an
            // earlier stream cannot land in a newer session.
            pick.Stream = WebcamStream.Start(ffmpeg, device, _options.FramesPerSecond, f => OnFrame(pick, f), why => OnFailed(pick, why));
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            EndWithout(pick, CameraSessionState.Failed, CameraTexts.Failed, "Camera could not start ffmpeg: " + e.Message);
        }
    }

    private void OnFrame(Pick pick, RgbaImage frame)
    {
        // Background thread: keep only the newest frame and post at most one hand-over at a time.
        Interlocked.Exchange(ref pick.Pending, frame);
        // A hand-over already queued will take the frame just stored. If three frames arrive
        // before the main thread runs, there is one post, it takes the third, and FrameNumber
        // rises by 1.
        if (Interlocked.Exchange(ref pick.Posted, 1) == 1) return;
        _game.MainThread.Post(() =>
        {
            // The flag is cleared before the frame is taken, so a frame stored in between queues
            // its own post. In the reverse order that frame could sit in Pending with nothing
            // queued to fetch it. The cost is an occasional post that finds null.
            Interlocked.Exchange(ref pick.Posted, 0);
            var latest = Interlocked.Exchange(ref pick.Pending, null);
            if (latest is null || pick.Session.IsAnswered || pick.Session.State == CameraSessionState.Saving) return;
            pick.Session.LatestFrame = latest;
            pick.Session.FrameNumber++;
            if (pick.Session.State == CameraSessionState.Starting)
            {
                pick.Session.State = CameraSessionState.Live;
                pick.Session.Message = pick.Session.DeviceName ?? "";
            }
        });
    }

    private void OnFailed(Pick pick, string why) => _game.MainThread.Post(() =>
    {
        // While saving, the pick no longer depends on the stream, so a failure queued before it
        // was stopped must not answer in place of the save.
        if (pick.Session.IsAnswered || pick.Session.State == CameraSessionState.Saving) return;
        EndWithout(pick, CameraSessionState.Failed, CameraTexts.Failed, "Camera failed: " + why);
    });

    private void EndWithout(Pick pick, CameraSessionState state, string message, string logLine)
    {
        _game.Log.Error(logLine);
        pick.Session.State = state;
        pick.Session.Message = message;
        // keepState leaves the state set above in place; otherwise Finish would replace it with
        // Finished.
        Finish(pick, null, keepState: true);
    }

    private void Capture(Pick pick)
    {
        var frame = pick.Session.LatestFrame;
        // Before the first frame there is nothing to save, so the request is ignored and the pick
        // stays open.
        if (frame is null) return;
        // Saving is set before the stream stops, so frames and failures still queued for the main
        // thread are dropped.
        pick.Session.State = CameraSessionState.Saving;
        pick.Session.Message = CameraTexts.Saving;
        StopStream(pick);
        var folder = _options.CaptureFolder;
        // Milliseconds keep captures within one second apart: 14:05:09.042 gives a name ending in
        // 140509_042. A file with the same name would be replaced by the move below.
        var name = "IMG_" + DateTime.Now.ToString("yyyyMMdd_HHmmss_fff", CultureInfo.InvariantCulture) + ".png";
        _ = Task.Run(() =>
        {
            string? path = null;
            try
            {
                Directory.CreateDirectory(folder);
                var target = Path.Combine(folder, name);
                // The bytes go to a temporary name first, so the .png name appears only after the
                // whole picture has been written.
                var tmp = target + ".tmp";
                File.WriteAllBytes(tmp, ImageDecoder.EncodePng(frame, withAlpha: false));
                File.Move(tmp, target, overwrite: true);
                path = target;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
            {
                _game.MainThread.Post(() => _game.Log.Error("Couldn't save the camera picture: " + e.Message));
            }
            // Runs after success and after a caught failure alike; path is still null when the
            // save failed.
            _game.MainThread.Post(() => Finish(pick, path));
        });
    }

    private void Finish(Pick pick, string? path, bool keepState = false)
    {
        // The first answer wins: if the pick is cancelled while saving, the save's later call
        // returns here and its path is not reported.
        if (pick.Session.IsAnswered) return;
        StopStream(pick);
        pick.Session.IsAnswered = true;
        if (!keepState) pick.Session.State = CameraSessionState.Finished;
        // An earlier pick may finish after a newer one has started and must not clear the newer
        // one.
        if (ReferenceEquals(_current, pick)) _current = null;
        // Answers always arrive in a later frame, as a platform picker's would.
        _game.MainThread.Post(() => pick.Callback(path));
    }

    private static void StopStream(Pick pick)
    {
        var s = pick.Stream;
        // Cleared before disposing, so a second call, such as Finish after Capture, does nothing.
        pick.Stream = null;
        s?.Dispose();
    }

    private void StartDiscovery()
    {
        var ffmpeg = _options.FfmpegPath;
        _discovery = Task.Run(async () =>
        {
            var found = await CameraDevices.DiscoverAsync(ffmpeg).ConfigureAwait(false);
            // Stored through a post so that _devices is written on the main thread, where Open
            // reads it.
            _game.MainThread.Post(() => _devices = found);
        });
    }

    public void Dispose()
    {
        if (_current is { } p) StopStream(p);
    }

    private sealed class Pick(MediaPickCallback callback)
    {
        public MediaPickCallback Callback { get; } = callback;
        public CameraSession Session { get; set; } = null!;
        public WebcamStream? Stream { get; set; }
        /// <summary>
        /// Pending and Posted are fields because Interlocked needs a reference to them. Posted is 1
        /// while a hand-over is queued and 0 otherwise.
        /// </summary>
        public RgbaImage? Pending;
        public int Posted;
    }

    public PendingPhoto LoadImageAtPath(string path, int maxSize, bool markTextureNonReadable, bool generateMipmaps, bool linearColorSpace) =>
        PhotoFailures.Watch(_game, PhotoTextureLoader.Start(path, maxSize, markTextureNonReadable, generateMipmaps, linearColorSpace));
}

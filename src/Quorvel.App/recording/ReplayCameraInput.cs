using System.Runtime.InteropServices;
using Quorvel.Engine.Core;
using Quorvel.Engine.Rendering;
using Quorvel.Platform.Video;

namespace Quorvel.App.Recording;

/// <summary>
/// Feeds a camera's view to a recorder: on each frame that fills a new slot of the video, the camera also
/// draws into a texture of the video size (whatever the window's size), and after the drawn frame the
/// texture is read back (rows bottom-up, as the recorder expects) into one reused buffer and handed over
/// with the clock's stamp. Frames whose slot is already filled are not drawn a second time at all. The
/// recorder copies and encodes on its own threads, so the frame loop never waits for the encoder.
/// </summary>
public sealed class ReplayCameraInput : IDisposable
{
    /// <summary>
    /// Wider than the recorder's own slot tolerance, so a frame is only left unread when the
    /// recorder would surely have skipped it.
    /// </summary>
    private const long SkipToleranceNanos = 2_000_000;

    private readonly Game _game;
    private readonly Mp4Recorder _recorder;
    private readonly ReplayClock _clock;
    private readonly List<Camera> _cameras;
    private readonly RenderTexture _target;
    private readonly Color32[] _pixels;
    private readonly int _frameRate;
    private long _lastSlot = -1;
    private bool _due;
    private bool _disposed;
    private long? _firstFrame;

    public ReplayCameraInput(Game game, Mp4Recorder recorder, ReplayClock clock, IReadOnlyList<Camera> cameras)
    {
        ArgumentNullException.ThrowIfNull(cameras);
        if (cameras.Count == 0) throw new ArgumentException("A camera input needs a camera.", nameof(cameras));
        _game = game;
        _recorder = recorder;
        _clock = clock;
        _cameras = [.. cameras];
        _frameRate = recorder.Settings.FrameRate;
        _target = new RenderTexture(recorder.Settings.Width, recorder.Settings.Height) { Name = "ReplayCam", AntiAliased = true };
        _pixels = new Color32[_target.Width * _target.Height];
        game.FrameDrawing += OnFrameDrawing;
        game.FrameEnded += OnFrameEnded;
    }

    /// <summary>The picture fades in from black over this long from the recording's first frame.</summary>
    public const long FadeInNanos = 300_000_000;

    /// <summary>
    /// Clock time the recording stops at: the picture fades to black over the sound's fade before it
    /// (<see cref="ReplayAudioInput.FadeNanos"/>), so picture and sound end together. Null: no fade out.
    /// </summary>
    public long? FadeEndNanos { get; set; }

    /// <summary>The picture's brightness at clock time <paramref name="at"/>: the fade in after <paramref name="origin"/>, the fade out before <paramref name="end"/>.</summary>
    public static float PictureGain(long at, long origin, long? end)
    {
        float gain = (float)Math.Clamp((at - origin) / (double)FadeInNanos, 0, 1);
        if (end is { } e) gain = MathF.Min(gain, ReplayAudioInput.FadeGain(at, e));
        return gain;
    }

    /// <summary>The texture the camera draws the video's view into.</summary>
    public RenderTexture Target => _target;

    /// <summary>Frames read back and handed to the recorder.</summary>
    public int FramesCommitted { get; private set; }

    /// <summary>Frames not drawn for the video because their slot of it was already filled.</summary>
    public int FramesSkipped { get; private set; }

    /// <summary>Whether a frame stamped now would fill a slot of the video that is still open.</summary>
    private bool IsDue(long stamp) =>
        _clock.OriginNanos is not { } origin || _lastSlot < 0 || FrameSlots.FrameSlotOf(stamp - origin, _frameRate, SkipToleranceNanos) > _lastSlot;

    private void OnFrameDrawing()
    {
        // One camera draws the recorded view; with several, the first does (the scene's main camera).
        var camera = _cameras[0];
        _due = !_disposed && _recorder.IsRecording && !camera.IsDestroyed && IsDue(_clock.TimestampNanos);
        bool drawing = camera.ExtraTargets.Contains(_target);
        if (_due && !drawing) camera.ExtraTargets.Add(_target);
        else if (!_due && drawing) camera.ExtraTargets.Remove(_target);
        if (!_due && !_disposed && _recorder.IsRecording) FramesSkipped++;
    }

    private void OnFrameEnded()
    {
        if (_disposed || !_due || !_recorder.IsRecording) return;
        _due = false;
        var camera = _cameras[0];
        if (camera.IsDestroyed) return;
        // A backend that marks its draws tells when the camera did not draw this frame (switched off).
        if (_target.LastRenderedFrame >= 0 && _target.LastRenderedFrame != _game.Time.FrameCount) return;
        long stamp = _clock.TimestampNanos;
        if (_clock.FollowsGameTime) WaitForRoom();
        _game.Graphics.ReadRenderTexture(_target, _pixels);
        _firstFrame ??= stamp;
        Darken(_pixels, PictureGain(stamp, _firstFrame.Value, FadeEndNanos));
        long droppedBefore = _recorder.Statistics.FramesDropped;
        _clock.MarkCommitted(stamp);
        _recorder.CommitFrame(MemoryMarshal.AsBytes(_pixels.AsSpan()), stamp);
        FramesCommitted++;
        // A frame the full queue refused leaves its slot open for the next one.
        if (_recorder.Statistics.FramesDropped == droppedBefore)
            _lastSlot = FrameSlots.FrameSlotOf(stamp - _clock.OriginNanos!.Value, _frameRate);
    }

    /// <summary>Darkens a frame read back by <paramref name="gain"/> (only the few frames of the fades).</summary>
    internal static void Darken(Span<Color32> px, float gain)
    {
        if (gain >= 1) return;
        int g = (int)(gain * 256);
        for (int i = 0; i < px.Length; i++)
        {
            ref var c = ref px[i];
            c = new Color32((byte)(c.R * g >> 8), (byte)(c.G * g >> 8), (byte)(c.B * g >> 8), c.A);
        }
    }

    /// <summary>Longest wait for the encoder in a fixed-step run before a frame is given up.</summary>
    private static readonly TimeSpan MaxWait = TimeSpan.FromSeconds(2);

    /// <summary>
    /// When every frame stands for a fixed step, time is the game's own, so the frame loop may wait for
    /// the encoder instead of losing a frame: a lost frame there would put every later picture one slot
    /// late against its sound. Real-time recordings never wait (they drop, as the recorder says).
    /// </summary>
    private void WaitForRoom()
    {
        if (_recorder.FramesWaiting < _recorder.FrameCapacity) return;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (_recorder.IsRecording && _recorder.FramesWaiting >= _recorder.FrameCapacity && clock.Elapsed < MaxWait) Thread.Sleep(1);
    }

    /// <summary>Stops feeding and gives the camera back its own targets.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _game.FrameDrawing -= OnFrameDrawing;
        _game.FrameEnded -= OnFrameEnded;
        foreach (var c in _cameras) c.ExtraTargets.Remove(_target);
        _target.Destroy();
    }
}

using System.Runtime.InteropServices;
using Quorvel.Engine.Core;
using Quorvel.Engine.Rendering;
using Quorvel.Platform.Video;

namespace Quorvel.App.Stage;

/// <summary>
/// Feeds a camera's view to a recorder: the camera also draws into a texture of the video size, and
/// after each drawn frame the texture is read back (rows bottom-up, as the recorder expects) into one
/// reused buffer and handed over with the clock's stamp. The recorder copies and encodes on its own
/// threads, so the frame loop never waits for the encoder.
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
    private bool _disposed;

    public ReplayCameraInput(Game game, Mp4Recorder recorder, ReplayClock clock, IReadOnlyList<Camera> cameras)
    {
        ArgumentNullException.ThrowIfNull(cameras);
        if (cameras.Count == 0) throw new ArgumentException("A camera input needs a camera.", nameof(cameras));
        _game = game;
        _recorder = recorder;
        _clock = clock;
        _cameras = [.. cameras];
        _frameRate = recorder.Settings.FrameRate;
        _target = new RenderTexture(recorder.Settings.Width, recorder.Settings.Height) { Name = "ReplayCam" };
        _pixels = new Color32[_target.Width * _target.Height];
        // One camera draws the recorded view; with several, the first does (the scene's main camera).
        _cameras[0].ExtraTargets.Add(_target);
        game.FrameEnded += OnFrameEnded;
    }

    /// <summary>The texture the camera draws the video's view into.</summary>
    public RenderTexture Target => _target;

    /// <summary>Frames read back and handed to the recorder.</summary>
    public int FramesCommitted { get; private set; }

    /// <summary>Frames not read back because their slot of the video was already filled.</summary>
    public int FramesSkipped { get; private set; }

    private void OnFrameEnded()
    {
        if (_disposed || !_recorder.IsRecording) return;
        var camera = _cameras[0];
        if (camera.IsDestroyed) return;
        // A backend that marks its draws tells when the camera did not draw this frame (switched off).
        if (_target.LastRenderedFrame >= 0 && _target.LastRenderedFrame != _game.Time.FrameCount) return;
        long stamp = _clock.TimestampNanos;
        if (_clock.OriginNanos is { } origin && _lastSlot >= 0 && FrameSlots.FrameSlotOf(stamp - origin, _frameRate, SkipToleranceNanos) <= _lastSlot)
        {
            FramesSkipped++;
            return;
        }
        _game.Graphics.ReadRenderTexture(_target, _pixels);
        long droppedBefore = _recorder.Statistics.FramesDropped;
        _clock.MarkCommitted(stamp);
        _recorder.CommitFrame(MemoryMarshal.AsBytes(_pixels.AsSpan()), stamp);
        FramesCommitted++;
        // A frame the full queue refused leaves its slot open for the next one.
        if (_recorder.Statistics.FramesDropped == droppedBefore)
            _lastSlot = FrameSlots.FrameSlotOf(stamp - _clock.OriginNanos!.Value, _frameRate);
    }

    /// <summary>Stops feeding and gives the camera back its own targets.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _game.FrameEnded -= OnFrameEnded;
        foreach (var c in _cameras) c.ExtraTargets.Remove(_target);
        _target.Destroy();
    }
}

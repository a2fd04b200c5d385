/*
 * Plays a video file in a full-screen overlay, timed by Position, the seconds that Update adds up
 * and by which pictures are picked. PlayFullScreen clears whatever was open and starts opening the
 * file in the background; the result is posted to the main thread, where Opened makes the texture
 * and the sound clip if the session number is still current. From then on Update moves decoded
 * sound into the clip, advances Position and copies the due frame. Close, which the back stack
 * also calls, releases the video and resumes the scene's sounds. Build creates the hidden object
 * tree and wires its controls to these methods.
 */
using System.Globalization;
using System.Numerics;
using Quorvel.App.Content.Pictures;
using Quorvel.App.Names;
using Quorvel.App.Widgets;
using Quorvel.Engine.Audio;
using Quorvel.Engine.Core;
using Quorvel.Engine.Input;
using Quorvel.Engine.Rendering;
using Quorvel.Engine.UI;
using Quorvel.Platform.Sharing;
using Quorvel.Platform.Video;

namespace Quorvel.App.Stage;

/// <summary>
/// The in-app full-screen player: the video fitted on black without cropping, with play/pause,
/// a seek bar, the time and a close button. Pictures and sound are decoded ahead by ffmpeg; the
/// sound goes into a clip of the video's length as it arrives and plays through the mixer, so
/// both follow the same game clock. The scene's own sounds pause while the player is open.
/// </summary>
public sealed class ReplayPlayer : Component, IVideoPlayer, IBackTarget
{
    /// <summary>
    /// Floats in one read of sound: 48,000 / 10 * 2 = 9,600, which is 4,800 stereo frames, or a
    /// tenth of a second at 48 kHz.
    /// </summary>
    private const int AudioChunk = 48_000 / 10 * 2;

    public string? FfmpegPath;
    public UIImage? Video;
    public UIText? Time;
    public UIText? Message;
    public UIImage? PlayIcon;
    public ReplaySeekBar? Seek;
    public AudioSource? Sound;

    /// <summary>
    /// Sources this player paused itself, so that Close does not start ones that were already
    /// silent.
    /// </summary>
    private readonly List<AudioSource> _paused = [];
    private readonly float[] _audioChunk = new float[AudioChunk];
    private VideoDecoder? _decoder;
    private Texture2D? _texture;
    private VideoFrame? _shownFrame;
    /// <summary>
    /// NaN equals nothing, itself included, so after a reset the next frame counts as new.
    /// </summary>
    private double _shownTime = double.NaN;
    /// <summary>
    /// Number of the current opening. Both PlayFullScreen and Stop raise it, so an open that
    /// finishes late finds another number and is dropped.
    /// </summary>
    private int _session;
    /// <summary>
    /// Where the next decoded sound goes in the clip, in stereo frames; the index into the samples
    /// is twice this.
    /// </summary>
    private long _audioCursor;
    private int _shownSecond = -1;

    /// <summary>The file open in the player, or null.</summary>
    public string? Playing { get; private set; }

    /// <summary>Seconds into the video.</summary>
    public double Position { get; private set; }

    /// <summary>Length of the open video (0 until it is known).</summary>
    public double Duration { get; private set; }

    public bool IsPaused { get; private set; }

    /// <summary>Frames put on screen since the file was opened.</summary>
    public int FramesShown { get; private set; }

    public void PlayFullScreen(string path)
    {
        // Must come first: it releases the previous decoder and texture and outdates an open still
        // under way.
        Stop();
        Playing = path;
        Position = 0;
        Duration = 0;
        IsPaused = false;
        FramesShown = 0;
        Object.SetActive(true);
        PauseSceneSounds();
        SetMessage(Texts.Pick(Game, "Loading…", "Cargando…"));
        ShowTime();
        // Taken after Stop has raised the number too: from 4, Stop makes it 5 and this 6, and the
        // open that carries 6 is accepted.
        int session = ++_session;
        var game = Game;
        // Sound is asked for at the mixer's rate in two channels, the same layout Opened gives the
        // clip, so samples can be copied across unconverted.
        var options = new VideoDecoderOptions
        {
            FfmpegPath = FfmpegPath,
            AudioSampleRate = game.Audio.SampleRate,
            AudioChannels = 2,
            Log = line => game.MainThread.Post(() => game.Log.Info("aaa ReplayPlayer-1: " + line)),
        };
        // Not awaited, so the frame loop keeps running; the outcome arrives through
        // MainThread.Post.
        _ = OpenAsync(game, path, options, session);
    }

    private async Task OpenAsync(Game game, string path, VideoDecoderOptions options, int session)
    {
        VideoDecoder decoder;
        try
        {
            // The code after this await may run on a pool thread, so whatever touches the scene
            // below is posted to the main thread.
            decoder = await VideoDecoder.OpenAsync(path, options).ConfigureAwait(false);
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or UnauthorizedAccessException or ArgumentException
                                      or System.ComponentModel.Win32Exception)
        {
            game.MainThread.Post(() =>
            {
                game.Log.Error("aaa ReplayPlayer-2: the video couldn't be played: " + e.Message);
                // The error is logged in any case, but the message is shown only if no other video
                // was opened and the player was not closed meanwhile.
                if (session == _session && !IsDestroyed) SetMessage(Texts.Pick(game, "This video can't be played", "No se puede reproducir este vídeo"));
            });
            return;
        }
        game.MainThread.Post(() =>
        {
            // A late decoder has no owner yet, so it is disposed here; an accepted one passes to
            // _decoder, which Stop disposes.
            if (session != _session || IsDestroyed)
            {
                _ = decoder.DisposeAsync().AsTask();
                return;
            }
            Opened(decoder);
        });
    }

    private void Opened(VideoDecoder decoder)
    {
        _decoder = decoder;
        Duration = decoder.Info.DurationSeconds;
        _texture = new Texture2D(decoder.FrameWidth, decoder.FrameHeight, TextureFormat.RGBA32, mipmaps: false) { Name = "ReplayPlayer" };
        if (Video is not null)
        {
            Video.Sprite = Sprite.Create(_texture, new Vector2(0.5f));
            // Kept transparent until Update has copied a first frame, so the still empty texture
            // is not seen.
            Video.Color = ColorF.Clear;
        }
        if (decoder.Info.HasAudio && Sound is not null && Duration > 0)
        {
            int rate = Game.Audio.SampleRate;
            // A little longer than the file, so rounding never drops its last block.
            int frames = (int)Math.Ceiling((Duration + 0.5) * rate);
            // The whole clip is allocated as silence and filled as sound arrives. A 10 s video at
            // 48,000 Hz gets 10.5 * 48,000 = 504,000 frames, or 1,008,000 floats.
            Sound.Clip = new AudioClip("ReplayPlayer", new float[frames * 2], 2, rate);
            _audioCursor = 0;
            Sound.Play();
            Sound.Time = Position;
            // The viewer may have paused during loading, when there was no clip for SetPaused to
            // act on.
            if (IsPaused) Sound.Pause();
        }
        SetMessage("");
        ShowTime();
    }

    public override void Update()
    {
        // Read before the decoder check, so Space also works while the video is loading.
        if (Game.Input.GetKeyDown(Key.Space)) TogglePlay();
        if (_decoder is not { } decoder) return;
        // Runs while paused too, so the clip goes on filling ahead of playback.
        PullSound(decoder);
        if (!IsPaused)
        {
            // Unscaled time keeps the video at normal speed whatever the game's time scale.
            Position += Game.Time.UnscaledDeltaTime;
            if (Duration > 0 && Position >= Duration)
            {
                // Stopping exactly on Duration lets TogglePlay recognise the end and start over.
                Position = Duration;
                SetPaused(true);
            }
        }
        // The time is compared as well as the object, so the same frame object with a new time is
        // copied again. A frame of another size than the texture is not copied.
        if (decoder.TryGetFrame(Position, out var frame) && (frame != _shownFrame || frame.Time != _shownTime) && _texture is not null
            && frame.Width == _texture.Width && frame.Height == _texture.Height)
        {
            ReplayStill.CopyFlipped(frame, _texture);
            _shownFrame = frame;
            _shownTime = frame.Time;
            FramesShown++;
            if (Video is not null) Video.Color = ColorF.White;
        }
        // While the viewer holds the bar it is not moved from here, so playback does not pull
        // against the drag.
        if (Seek is { IsHeld: false } seek && Duration > 0) seek.Show(Position / Duration);
        ShowTime();
    }

    /// <summary>Moves the decoded sound into the clip where it belongs; the mixer plays it from there.</summary>
    private void PullSound(VideoDecoder decoder)
    {
        if (Sound?.Clip is not { } clip) return;
        var samples = clip.Samples;
        // Caps the work in one update at 64 reads, up to 614,400 floats or 6.4 s of sound at 48
        // kHz; the rest waits for the next frame.
        for (int guard = 0; guard < 64; guard++)
        {
            int n = decoder.ReadAudio(_audioChunk);
            if (n <= 0) break;
            long at = _audioCursor * 2;
            // Sound beyond the clip's end is cut. With 1,008,000 floats and at = 1,006,000, a read
            // of 9,600 copies 2,000; past the end the difference is negative and clamps to 0.
            int room = (int)Math.Clamp(samples.LongLength - at, 0, n);
            if (room > 0) _audioChunk.AsSpan(0, room).CopyTo(samples.AsSpan((int)at, room));
            // Advances by the whole read even when part was cut, so the cursor stays in step with
            // the decoder.
            _audioCursor += n / 2;
        }
    }

    public void TogglePlay()
    {
        if (Playing is null) return;
        // Within a millisecond of the end, play means play again, so it rewinds before resuming.
        if (IsPaused && Duration > 0 && Position >= Duration - 1e-3) SeekTo(0);
        SetPaused(!IsPaused);
    }

    private void SetPaused(bool paused)
    {
        IsPaused = paused;
        // The icon shows what a press will do, not the present state.
        if (PlayIcon is not null) PlayIcon.Sprite = paused ? Art.Icon(Icons.Play) : ReplayIcons.Pause;
        if (Sound is { Clip: not null } s)
        {
            if (paused) s.Pause();
            else
            {
                s.UnPause();
                // Sets the sound back to Position, which the pictures follow, so the two resume
                // together.
                s.Time = Position;
            }
        }
    }

    /// <summary>Jumps to <paramref name="fraction"/> of the video.</summary>
    public void SeekFraction(double fraction)
    {
        if (Duration > 0) SeekTo(fraction * Duration);
    }

    public void SeekTo(double seconds)
    {
        if (_decoder is not { } decoder) return;
        // While the length is unknown the upper limit is the requested time itself.
        Position = Math.Clamp(seconds, 0, Duration > 0 ? Duration : seconds);
        decoder.Seek(Position);
        // Forgetting the shown frame makes Update copy the next one even if it matches the picture
        // from before the jump.
        _shownFrame = null;
        _shownTime = double.NaN;
        if (Sound?.Clip is { } clip)
        {
            // Must follow decoder.Seek, since StartTime is read for the new place. A start of 7.5
            // s at 48,000 Hz puts the cursor at frame 360,000.
            _audioCursor = (long)Math.Round(decoder.StartTime * clip.SampleRate);
            Sound.Time = Position;
        }
        ShowTime();
    }

    /// <summary>
    /// Stop comes first, so an open still pending cannot land on the hidden player. Sources
    /// destroyed since they were paused are skipped.
    /// </summary>
    public void Close()
    {
        Stop();
        Object.SetActive(false);
        foreach (var s in _paused)
            if (!s.IsDestroyed) s.UnPause();
        _paused.Clear();
    }

    /// <summary>
    /// Leaves _paused and the object's visibility alone, so PlayFullScreen can switch videos
    /// without losing track of the sounds Close must resume. It may be called with nothing open.
    /// </summary>
    private void Stop()
    {
        _session++;
        Playing = null;
        Sound?.Stop();
        if (Sound is not null) Sound.Clip = null;
        // Disposal runs on without being waited for, so closing does not hold up the frame.
        if (_decoder is { } d) _ = d.DisposeAsync().AsTask();
        _decoder = null;
        _shownFrame = null;
        _texture?.Destroy();
        _texture = null;
        if (Video is not null)
        {
            Video.Sprite = null;
            Video.Color = ColorF.Clear;
        }
        if (PlayIcon is not null) PlayIcon.Sprite = ReplayIcons.Pause;
    }

    private void PauseSceneSounds()
    {
        foreach (var s in Game.AllActive<AudioSource>().ToList())
        {
            if (s == Sound || !s.IsPlaying) continue;
            s.Pause();
            if (!_paused.Contains(s)) _paused.Add(s);
        }
    }

    private void ShowTime()
    {
        // The cast drops the fraction, so 7.2 and 7.9 are the same second and the text is not
        // rebuilt between them.
        int second = (int)Position;
        if (Time is null || second == _shownSecond && Duration > 0) return;
        _shownSecond = second;
        Time.Text = ReplayOverlay.TimeText(Position) + " / " + ReplayOverlay.TimeText(Duration);
    }

    private void SetMessage(string text)
    {
        if (Message is null) return;
        Message.Text = text;
        // An empty text hides the label, which is how Opened removes the loading message.
        Message.Object.SetActive(text.Length > 0);
    }

    public override void OnDestroy() => Stop();

    /// <summary>
    /// Paired with OnDisable, so the player takes the back action while it is active and gives it
    /// up when hidden.
    /// </summary>
    public override void OnEnable() => Game.BackStack.Push(this);

    public override void OnDisable() => Game.BackStack.Remove(this);

    public void OnBack() => Close();

    /// <summary>Builds the player, hidden, filling <paramref name="canvas"/> (a canvas above the scene's).</summary>
    public static ReplayPlayer Build(SceneObject canvas, string? ffmpegPath)
    {
        var screen = Ui.Group(canvas, "ReplayPlayer");
        // The black backdrop takes every press that no control takes: a press on the video pauses or plays.
        var backdrop = screen.AddComponent<UIImage>();
        backdrop.Color = ColorF.Black;
        var player = screen.AddComponent<ReplayPlayer>();
        player.FfmpegPath = ffmpegPath;
        screen.AddComponent<UIButton>().Clicked += player.TogglePlay;
        player.Sound = screen.AddComponent<AudioSource>();

        var video = Ui.Fill(screen, "Video", ColorF.Clear);
        video.PreserveAspect = true;
        // Lets presses on the picture fall through to the backdrop's button.
        video.RaycastTarget = false;
        player.Video = video;
        player.Message = Ui.Text(screen, "Message", "", new Vector2(0.5f), Vector2.Zero, new Vector2(900, 120), Theme.BodySize, Theme.TextSoft, font: "bold");

        var close = Ui.IconButton(screen, "CloseButton", Icons.Close, new Vector2(1, 1), new Vector2(-Theme.Margin - 62, -Theme.Margin - 62), 124,
            player.Close);
        close.Object.GetComponent<UIRect>()!.Pivot = new Vector2(0.5f);

        var bar = Ui.Group(screen, "Controls");
        var br = bar.GetComponent<UIRect>()!;
        br.AnchorMin = Vector2.Zero;
        br.AnchorMax = new Vector2(1, 0);
        br.Pivot = new Vector2(0.5f, 0);
        br.SizeDelta = new Vector2(0, 290);
        var shade = bar.AddComponent<UIImage>();
        shade.Color = new ColorF(0, 0, 0, 0.55f);
        // A press between the controls is not a press on the video.
        bar.AddComponent<UIButton>();

        var track = Ui.Group(bar, "SeekBar");
        var tr = track.GetComponent<UIRect>()!;
        tr.AnchorMin = new Vector2(0, 1);
        tr.AnchorMax = new Vector2(1, 1);
        tr.Pivot = new Vector2(0, 0.5f);
        tr.AnchoredPosition = new Vector2(Theme.Margin + 20, -70);
        // The anchors span the bar's width, so the negative width takes Theme.Margin + 20 off both
        // ends; the left pivot and offset place the start.
        tr.SizeDelta = new Vector2(-2 * (Theme.Margin + 20), 16);
        var rail = track.AddComponent<UIImage>();
        rail.Color = new ColorF(1, 1, 1, 0.3f);
        rail.Shape = ImageShape.RoundedRectangle;
        rail.CornerRadius = 8;
        // A taller invisible strip above the rail makes it easy to hit.
        var hit = Ui.Rect(track, "Hit", new Vector2(0, 0.5f), Vector2.Zero, new Vector2(0, 90), new Vector2(0, 0.5f));
        var hr = hit.GetComponent<UIRect>()!;
        hr.AnchorMax = new Vector2(1, 0.5f);
        hit.AddComponent<UIImage>().Color = ColorF.Clear;
        var fill = Ui.Image(track, "Fill", new Vector2(0, 0.5f), Vector2.Zero, new Vector2(0, 16), Theme.Primary, shape: ImageShape.RoundedRectangle);
        fill.CornerRadius = 8;
        // Fill and knob ignore presses, leaving them to the strip that carries the seek bar
        // component.
        fill.RaycastTarget = false;
        var knob = Ui.Image(track, "Knob", new Vector2(0, 0.5f), Vector2.Zero, new Vector2(44), ColorF.White, shape: ImageShape.Ellipse);
        knob.RaycastTarget = false;
        knob.Object.GetComponent<UIRect>()!.Pivot = new Vector2(0.5f);
        var seek = hit.AddComponent<ReplaySeekBar>();
        seek.Track = tr;
        seek.Fill = fill.Object.GetComponent<UIRect>();
        seek.Knob = knob.Object.GetComponent<UIRect>();
        seek.Seeking += player.SeekFraction;
        player.Seek = seek;

        var play = Ui.IconButton(bar, "PlayPauseButton", Icons.Play, new Vector2(0, 0), new Vector2(Theme.Margin + 70, 100), 140, player.TogglePlay,
            ButtonStyle.Primary);
        play.Object.GetComponent<UIRect>()!.Pivot = new Vector2(0.5f);
        player.PlayIcon = play.Object.Find("Face/Icon")?.GetComponent<UIImage>();
        // An opened video starts out playing, so the button begins with the pause icon.
        if (player.PlayIcon is not null) player.PlayIcon.Sprite = ReplayIcons.Pause;
        player.Time = Ui.Text(bar, "Time", "0:00 / 0:00", new Vector2(0, 0), new Vector2(Theme.Margin + 180, 100), new Vector2(420, 90), Theme.BodySize,
            Theme.TextLight, TextAlignment.MiddleLeft, "bold");
        player.Time.Object.GetComponent<UIRect>()!.Pivot = new Vector2(0, 0.5f);

        screen.SetActive(false);
        return player;
    }

    /// <summary>"0:07 / 0:30" for tests and logs.</summary>
    public string TimeLabel => Time?.Text ?? string.Create(CultureInfo.InvariantCulture, $"{Position:0.0}");
}

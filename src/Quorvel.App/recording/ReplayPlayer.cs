/*
 * Plays a finished video full screen, with its sound going through the game's mixer.
 * PlayFullScreen clears the previous video, pauses the scene's sounds and opens a session; Opened
 * then creates the texture and the sound clip once the frame size and length are known. From there
 * Update moves audio, clock and frames along on each game frame, and the session's Position is the
 * time that the sound, the seek bar and the label are set from. Callbacks from a session count
 * only while it is still the one in _playback. Close undoes it all and resumes the sounds that
 * were paused.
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

namespace Quorvel.App.Recording;

/// <summary>
/// The in-app full-screen player: the video fitted on black without cropping, with play/pause,
/// a seek bar, the time and a close button. A <see cref="VideoPlaybackSession"/> decodes and keeps the
/// clock; this view draws its frames and puts its sound into a clip of the video's length that plays
/// through the mixer, so both follow the same game clock. The scene's own sounds pause while it is open.
/// </summary>
public sealed class ReplayPlayer : Component, IVideoPlayer, IBackTarget
{
    /// <summary>
    /// 9,600 floats: a tenth of a second of stereo at 48,000 samples a second. At another mixer
    /// rate the same buffer covers a different stretch of time.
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
    /// The scene sources this player paused itself. It outlives a change of video, because Stop
    /// leaves it alone and only Close empties it.
    /// </summary>
    private readonly List<AudioSource> _paused = [];
    private readonly float[] _audioChunk = new float[AudioChunk];
    private VideoPlaybackSession? _playback;
    private Texture2D? _texture;
    /// <summary>
    /// The whole second last written to the label, so ShowTime can skip rebuilding the same text;
    /// -1 matches no real second.
    /// </summary>
    private int _shownSecond = -1;

    /// <summary>The file open in the player, or null.</summary>
    public string? Playing => _playback?.Path;

    /// <summary>Seconds into the video.</summary>
    public double Position => _playback?.Position ?? 0;

    /// <summary>Length of the open video (0 until it is known).</summary>
    public double Duration => _playback?.Duration ?? 0;

    public bool IsPaused => _playback?.IsPaused ?? false;

    /// <summary>Frames put on screen since the file was opened.</summary>
    public int FramesShown { get; private set; }

    public void PlayFullScreen(string path)
    {
        // Closes any video still open, so a second file can be started without calling Close in
        // between.
        Stop();
        FramesShown = 0;
        Object.SetActive(true);
        PauseSceneSounds();
        SetMessage(Texts.Pick(Game, ReplayTexts.Loading));
        var game = Game;
        var options = new VideoDecoderOptions
        {
            FfmpegPath = FfmpegPath,
            AudioSampleRate = game.Audio.SampleRate,
            AudioChannels = 2,
            Log = line => game.MainThread.Post(() => game.Log.Info("aaa ReplayPlayer-1: " + line)),
        };
        // Both handlers are attached after Open returns and _playback is set after that. Opened
        // treats a session that isn't in _playback as outdated and closes it, so the assignment
        // has to come before the callback runs.
        var playback = VideoPlaybackSession.Open(path, options, game.MainThread.Post);
        playback.Opened += () => Opened(playback);
        playback.Failed += e =>
        {
            game.Log.Error("aaa ReplayPlayer-2: the video couldn't be played: " + e.Message);
            // A failure of a video that has since been replaced or closed is logged but must not
            // write over the current message.
            if (playback == _playback && !IsDestroyed) SetMessage(Texts.Pick(game, ReplayTexts.CannotPlay));
        };
        _playback = playback;
        ShowTime();
    }

    private void Opened(VideoPlaybackSession playback)
    {
        // The user may have closed the player or picked another file while this one was opening;
        // its session is then closed here and nothing is shown.
        if (playback != _playback || IsDestroyed)
        {
            playback.Close();
            return;
        }
        // Update copies frames into this texture, so it takes the session's frame size. The
        // picture stays transparent until the first frame arrives, which keeps the empty texture
        // off the screen.
        _texture = new Texture2D(playback.FrameWidth, playback.FrameHeight, TextureFormat.RGBA32, mipmaps: false) { Name = "ReplayPlayer" };
        if (Video is not null)
        {
            Video.Sprite = Sprite.Create(_texture, new Vector2(0.5f));
            Video.Color = ColorF.Clear;
        }
        if (playback.Info!.HasAudio && Sound is not null && Duration > 0)
        {
            int rate = Game.Audio.SampleRate;
            // A little longer than the file, so rounding never drops its last block.
            int frames = (int)Math.Ceiling((Duration + 0.5) * rate);
            // Starts as silence, two floats per frame, and Update fills it as sound is decoded. A
            // 30 second video at 48,000 Hz gets 30.5 × 48,000 = 1,464,000 frames, or 2,928,000
            // floats.
            Sound.Clip = new AudioClip("ReplayPlayer", new float[frames * 2], 2, rate);
            Sound.Play();
            Sound.Time = Position;
            // A pause pressed during loading reached only the session, since there was no clip
            // yet. The sound is started and then paused, because SetPaused later resumes it with
            // UnPause and not with Play.
            if (IsPaused) Sound.Pause();
        }
        SetMessage("");
        ShowTime();
    }

    public override void Update()
    {
        if (Game.Input.GetKeyDown(Key.Space)) TogglePlay();
        if (_playback is not { IsOpen: true } playback) return;
        // Decoded sound goes straight into the playing clip's own samples, with _audioChunk as the
        // working buffer. It is pulled before the clock advances.
        if (Sound?.Clip is { } clip) playback.PullAudio(clip.Samples, _audioChunk);
        // Unscaled time keeps the video at normal speed whatever the game's time scale is. When
        // Advance returns true, the player pauses itself, which also turns the icon back to Play.
        if (playback.Advance(Game.Time.UnscaledDeltaTime)) SetPaused(true);
        // A frame whose size differs from the texture's is skipped, as the copy needs both to
        // match.
        if (playback.TryGetNewFrame(out var frame) && _texture is not null && frame.Width == _texture.Width && frame.Height == _texture.Height)
        {
            ReplayStill.CopyFlipped(frame, _texture);
            FramesShown++;
            if (Video is not null) Video.Color = ColorF.White;
        }
        // While the user holds the bar, ReplaySeekBar moves the knob itself; moving it here too
        // would pull it from under the finger.
        if (Seek is { IsHeld: false } seek && Duration > 0) seek.Show(Position / Duration);
        ShowTime();
    }

    public void TogglePlay()
    {
        if (_playback is not { } playback) return;
        // Play at the end starts over: without the jump to 0 there would be nothing left to play.
        if (playback.IsPaused && playback.AtEnd) SeekTo(0);
        SetPaused(!playback.IsPaused);
    }

    private void SetPaused(bool paused)
    {
        if (_playback is not null) _playback.IsPaused = paused;
        if (PlayIcon is not null) PlayIcon.Sprite = paused ? Art.Icon(Icons.Play) : ReplayIcons.Pause;
        // A silent video, or one still opening, has no clip, so only the session and the icon
        // change.
        if (Sound is { Clip: not null } s)
        {
            if (paused) s.Pause();
            else
            {
                s.UnPause();
                // Sets the sound to the session's clock on each resume, so a small drift between
                // them doesn't carry on.
                s.Time = Position;
            }
        }
    }

    /// <summary>Jumps to <paramref name="fraction"/> of the video.</summary>
    public void SeekFraction(double fraction)
    {
        // A fraction means nothing until the length is known, so early drags are ignored. At 30
        // seconds, 0.25 becomes 7.5.
        if (Duration > 0) SeekTo(fraction * Duration);
    }

    public void SeekTo(double seconds)
    {
        // Covers both no open video and a session that refused the jump; sound and label then stay
        // as they were.
        if (_playback?.SeekTo(seconds) != true) return;
        if (Sound?.Clip is not null) Sound.Time = Position;
        ShowTime();
    }

    public void Close()
    {
        Stop();
        Object.SetActive(false);
        // Sources destroyed while the player was open are passed over, and the list is emptied so
        // that the next opening starts afresh.
        foreach (var s in _paused)
            if (!s.IsDestroyed) s.UnPause();
        _paused.Clear();
    }

    /// <summary>
    /// Lets go of everything belonging to one video but leaves the view usable. PlayFullScreen,
    /// Close and OnDestroy all call it, so it must work with nothing open and when run twice.
    /// </summary>
    private void Stop()
    {
        _playback?.Close();
        _playback = null;
        Sound?.Stop();
        if (Sound is not null) Sound.Clip = null;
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
        // Only sources that are playing are paused and remembered, so Close doesn't start one that
        // was already silent. The player's own source is left out, and the Contains check keeps a
        // source from being listed twice when videos follow each other.
        foreach (var s in Game.AllActive<AudioSource>().ToList())
        {
            if (s == Sound || !s.IsPlaying) continue;
            s.Pause();
            if (!_paused.Contains(s)) _paused.Add(s);
        }
    }

    private void ShowTime()
    {
        int second = (int)Position;
        // && binds before ||: the label is rewritten when the whole second changes, or on every
        // call while the length is still 0. At 7.9 of 30 seconds it reads "0:07 / 0:30".
        if (Time is null || second == _shownSecond && Duration > 0) return;
        _shownSecond = second;
        Time.Text = ReplayOverlay.TimeText(Position) + " / " + ReplayOverlay.TimeText(Duration);
    }

    private void SetMessage(string text)
    {
        if (Message is null) return;
        Message.Text = text;
        Message.Object.SetActive(text.Length > 0);
    }

    public override void OnDestroy() => Stop();

    /// <summary>
    /// The player is on the back stack only while it is enabled, so hiding it in Close also gives
    /// the back key to whatever lies below.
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
        // Lets presses on the picture through to the backdrop's button, which toggles playback.
        video.RaycastTarget = false;
        player.Video = video;
        player.Message = Ui.Text(screen, "Message", "", new Vector2(0.5f), Vector2.Zero, new Vector2(900, 120), Theme.BodySize, Theme.TextSoft, font: "bold");

        // With the pivot set to the centre, 62 is half the button's 124, which leaves exactly
        // Theme.Margin between the button and both screen edges.
        var close = Ui.IconButton(screen, "CloseButton", Icons.Close, new Vector2(1, 1), new Vector2(-Theme.Margin - 62, -Theme.Margin - 62), 124,
            player.Close);
        close.SetPivot(new Vector2(0.5f));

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
        // The anchors span the bar's width, so a negative width is an inset: Theme.Margin + 20 is
        // left free on each side.
        tr.SizeDelta = new Vector2(-2 * (Theme.Margin + 20), 16);
        var rail = track.AddComponent<UIImage>();
        rail.Color = new ColorF(1, 1, 1, 0.3f);
        rail.Shape = ImageShape.RoundedRectangle;
        rail.CornerRadius = 8;
        // A taller invisible strip above the rail makes it easy to hit.
        var hit = Ui.Rect(track, "Hit", new Vector2(0, 0.5f), Vector2.Zero, new Vector2(0, 90), new Vector2(0, 0.5f));
        var hr = hit.GetComponent<UIRect>()!;
        // Stretches the strip to the rail's full width; its own width of 0 adds nothing to that.
        hr.AnchorMax = new Vector2(1, 0.5f);
        hit.AddComponent<UIImage>().Color = ColorF.Clear;
        var fill = Ui.Image(track, "Fill", new Vector2(0, 0.5f), Vector2.Zero, new Vector2(0, 16), Theme.Primary, shape: ImageShape.RoundedRectangle);
        fill.CornerRadius = 8;
        fill.RaycastTarget = false;
        var knob = Ui.Image(track, "Knob", new Vector2(0, 0.5f), Vector2.Zero, new Vector2(44), ColorF.White, shape: ImageShape.Ellipse);
        // Neither the fill nor the knob takes presses, so a drag that starts on the knob still
        // reaches the strip beneath.
        knob.RaycastTarget = false;
        knob.SetPivot(new Vector2(0.5f));
        // The handler sits on the strip, which receives the presses, but measures against the rail
        // through Track.
        var seek = hit.AddComponent<ReplaySeekBar>();
        seek.Track = tr;
        seek.Fill = fill.Object.GetComponent<UIRect>();
        seek.Knob = knob.Object.GetComponent<UIRect>();
        seek.Seeking += player.SeekFraction;
        player.Seek = seek;

        var play = Ui.IconButton(bar, "PlayPauseButton", Icons.Play, new Vector2(0, 0), new Vector2(Theme.Margin + 70, 100), 140, player.TogglePlay,
            ButtonStyle.Primary);
        play.SetPivot(new Vector2(0.5f));
        player.PlayIcon = play.Object.Find("Face/Icon")?.GetComponent<UIImage>();
        if (player.PlayIcon is not null) player.PlayIcon.Sprite = ReplayIcons.Pause;
        player.Time = Ui.Text(bar, "Time", "0:00 / 0:00", new Vector2(0, 0), new Vector2(Theme.Margin + 180, 100), new Vector2(420, 90), Theme.BodySize,
            Theme.TextLight, TextAlignment.MiddleLeft, "bold");
        player.Time.SetPivot(new Vector2(0, 0.5f));

        // Hidden once everything is wired up; PlayFullScreen makes it visible.
        screen.SetActive(false);
        return player;
    }

    /// <summary>"0:07 / 0:30" for tests and logs.</summary>
    public string TimeLabel => Time?.Text ?? string.Create(CultureInfo.InvariantCulture, $"{Position:0.0}");
}

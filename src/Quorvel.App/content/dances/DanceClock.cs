using Quorvel.Engine.Audio;
using Quorvel.Engine.Core;

namespace Quorvel.App.Content.Dances;

/// <summary>
/// The scene's dance time: the playing dance track's position when there is one (so steps stay on the
/// music's beat), otherwise game time from the scene's start. Loops of the track are counted, and a track
/// that stops hands over to game time where it was, so the dance time only ever grows.
/// </summary>
public sealed class DanceClock : Component
{
    private double _lastGameTime = double.NaN;
    private int _frame = -1;
    private double _seconds;
    private AudioSource? _source;
    private double _lastSourceTime;
    private double _offset;

    /// <summary>The music source playing now, if any; the scene plugs in the music player's.</summary>
    public Func<AudioSource?>? Music { get; set; }

    /// <summary>Tempo of the dance's track.</summary>
    public double Bpm { get; set; } = 120;

    /// <summary>Seconds of dance so far in this frame.</summary>
    public double Seconds
    {
        get
        {
            Advance();
            return _seconds;
        }
    }

    public double Beats => Seconds * Bpm / 60.0;

    public override void Awake() => _lastGameTime = Game.Time.TimeSinceStart;

    private void Advance()
    {
        int frame = Game.Time.FrameCount;
        if (frame == _frame) return;
        _frame = frame;
        double now = Game.Time.TimeSinceStart;
        if (double.IsNaN(_lastGameTime)) _lastGameTime = now;
        double step = now - _lastGameTime;
        _lastGameTime = now;

        var music = Music?.Invoke();
        if (music is { IsPlaying: true, Clip: { } clip })
        {
            double t = music.Time;
            if (!ReferenceEquals(music, _source))
            {
                // A track (re)starts: its position counts from the dance time reached so far.
                _source = music;
                _offset = _seconds - t;
                if (_seconds < 0.25) _offset = 0;
            }
            else if (t + 0.5 < _lastSourceTime) _offset += clip.LengthSeconds; // the track looped
            _lastSourceTime = t;
            _seconds = Math.Max(_seconds, _offset + t);
        }
        else
        {
            _source = null;
            _seconds += step;
        }
    }
}

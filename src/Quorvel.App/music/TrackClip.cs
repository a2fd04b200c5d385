using Quorvel.Engine.Audio;
using Quorvel.Engine.Core;

namespace Quorvel.App.Music;

/// <summary>
/// Gives its object's audio source the real clip of a track while it plays: as soon as the track is synthesized
/// (or read back from its file), and back to the silent stand-in once a dance's source is stopped, so only the
/// tracks being heard stay in memory.
/// </summary>
public sealed class TrackClip : Component
{
    /// <summary>0 = splash, 1 to 10 = the dances.</summary>
    public int track;

    /// <summary>
    /// When the clip arrives while playing: true starts it from the top (the splash, which nothing
    /// follows), false keeps the place (a dance, whose figures follow the track's clock).
    /// </summary>
    public bool restartOnArrival;

    private bool _logged;
    private bool _holding;

    // Not on wake: whoever adds this sets the track right after, and nothing is heard before the first frame.
    public override void Start() => Swap();

    public override void Update() => Swap();

    public override void OnDestroy() => LetGo();

    private void Swap()
    {
        var source = Object.GetComponent<AudioSource>();
        if (source is null) { Enabled = false; return; }
        if (source.Clip is { } current && !MusicClips.IsStandIn(current))
        {
            // A stopped dance track (not a paused one, which keeps its place) goes back to silence.
            if (!restartOnArrival && !source.IsPlaying && source.Time == 0)
            {
                source.Clip = MusicClips.StandIn(track);
                LetGo();
            }
            return;
        }
        if (!source.IsPlaying) return;
        // Heard now, in silence: asking for the track renders it next.
        var real = MusicClips.TryGetReady(track);
        if (real is null)
        {
            if (!_logged && MusicClips.Failure(track) is { } e)
            {
                _logged = true;
                LogError($"aaa TrackClip-1: track {track} could not be synthesized, it stays silent: {e.Message}");
                Enabled = false;
            }
            return;
        }
        double at = source.Time;
        bool playing = source.IsPlaying;
        source.Clip = real;
        if (!_holding) MusicClips.Acquire(track);
        _holding = true;
        if (playing && restartOnArrival) source.Play();
        else source.Time = at;
    }

    private void LetGo()
    {
        if (!_holding) return;
        _holding = false;
        MusicClips.Release(track);
    }
}

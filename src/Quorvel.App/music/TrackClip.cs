using Quorvel.Engine.Audio;
using Quorvel.Engine.Core;

namespace Quorvel.App.Music;

/// <summary>Gives its object's audio source the real clip of a track as soon as the track is synthesized.</summary>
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

    // Not on wake: whoever adds this sets the track right after, and nothing is heard before the first frame.
    public override void Start() => Swap();

    public override void Update() => Swap();

    private void Swap()
    {
        var source = Object.GetComponent<AudioSource>();
        if (source is null) { Enabled = false; return; }
        if (source.Clip is { } current && !MusicClips.IsStandIn(current)) { Enabled = false; return; }
        var real = MusicClips.TryGetReady(track);
        if (real is null)
        {
            // Heard now, in silence: this track is rendered next.
            if (source.IsPlaying) MusicClips.Hurry(track);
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
        if (playing && restartOnArrival) source.Play();
        else source.Time = at;
        Enabled = false;
    }
}

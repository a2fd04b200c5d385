using Quorvel.App.Content.Music;
using Quorvel.Engine.Audio;
using Quorvel.Engine.Core;

namespace Quorvel.App.Music;

/// <summary>
/// The music objects of the scenes: the surviving player with its ten dance tracks, and the splash
/// track, which lives in the splash scene so that it ends when the splash is left and starts again
/// when the splash is opened.
/// </summary>
public static class MusicRig
{
    /// <summary>
    /// The player object "MusicManager" with sources b1 … b10 (looping). A copy built while a player
    /// lives removes itself on wake, as every scene's copy does.
    /// </summary>
    public static MusicManager BuildPlayer(Game game)
    {
        var root = game.CreateObject("MusicManager");
        var player = root.AddComponent<MusicManager>();
        var sources = new AudioSource[MusicLibrary.DanceCount];
        for (int n = 1; n <= MusicLibrary.DanceCount; n++)
            sources[n - 1] = Source(game, root, "b" + n, n, loop: true, playOnAwake: false);
        player.b1 = sources[0]; player.b2 = sources[1]; player.b3 = sources[2]; player.b4 = sources[3]; player.b5 = sources[4];
        player.b6 = sources[5]; player.b7 = sources[6]; player.b8 = sources[7]; player.b9 = sources[8]; player.b10 = sources[9];
        return player;
    }

    /// <summary>The splash scene's looping splash track, playing from the start, bound to the live player's <c>splash</c>.</summary>
    public static AudioSource BuildSplash(Game game)
    {
        var o = game.CreateObject("SplashMusic");
        var source = Source(game, o, null, MusicLibrary.SplashTrack, loop: true, playOnAwake: true);
        o.GetComponent<TrackClip>()!.restartOnArrival = true;
        o.AddComponent<SplashMusicLink>();
        return source;
    }

    private static AudioSource Source(Game game, SceneObject parent, string? name, int track, bool loop, bool playOnAwake)
    {
        var o = name is null ? parent : game.CreateObject(name, parent);
        var s = o.AddComponent<AudioSource>();
        // Silent until played: the track is read or synthesized when its source first plays.
        s.Clip = MusicClips.StandIn(track);
        s.Loop = loop;
        s.PlayOnAwake = playOnAwake;
        o.AddComponent<TrackClip>().track = track;
        return s;
    }
}

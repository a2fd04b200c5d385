using Quorvel.App.Music;
using Quorvel.Engine.Audio;
using Quorvel.Engine.Core;

namespace Quorvel.App.Tests.Music;

/// <summary>A player with short constant-level clips, so the mix tells which tracks sound.</summary>
internal static class MusicFixture
{
    /// <summary>Level of dance track n is n / 100; the splash's is 0.5.</summary>
    public static MusicManager Player(Game game, bool withSplash = true)
    {
        var root = game.CreateObject("MusicManager");
        var player = root.AddComponent<MusicManager>();
        var s = new AudioSource[10];
        for (int n = 1; n <= 10; n++) s[n - 1] = Source(game, root, "b" + n, n / 100f);
        (player.b1, player.b2, player.b3, player.b4, player.b5) = (s[0], s[1], s[2], s[3], s[4]);
        (player.b6, player.b7, player.b8, player.b9, player.b10) = (s[5], s[6], s[7], s[8], s[9]);
        // Under the surviving player here; where the app keeps it is the scenes' business.
        if (withSplash) player.splash = Source(game, root, "splash", 0.5f);
        return player;
    }

    public static AudioSource Source(Game game, SceneObject? parent, string name, float level, double seconds = 30)
    {
        var o = game.CreateObject(name, parent);
        var src = o.AddComponent<AudioSource>();
        int frames = (int)(seconds * 1000);
        var samples = new float[frames * 2];
        Array.Fill(samples, level);
        src.Clip = new AudioClip(name, samples, 2, 1000);
        src.Loop = true;
        return src;
    }

    /// <summary>The tracks playing now, by number (0 = splash).</summary>
    public static int[] Playing(MusicManager m)
    {
        var list = new List<int>();
        if (m.splash is { IsPlaying: true }) list.Add(0);
        for (int n = 1; n <= 10; n++)
            if (m.DanceTracks[n - 1] is { IsPlaying: true }) list.Add(n);
        return list.ToArray();
    }
}

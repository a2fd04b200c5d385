using Quorvel.App.Content;
using Quorvel.Engine.Audio;
using Quorvel.Engine.Core;

namespace Quorvel.App.Music;

/// <summary>The app's single music player: one source per dance track and one for the splash track.</summary>
public sealed class MusicManager : Component
{
    private static MusicManager? s_instance;

    public AudioSource? b1, b2, b3, b4, b5, b6, b7, b8, b9, b10;
    public AudioSource? actual;
    public AudioSource? splash;

    /// <summary>The surviving player.</summary>
    public static MusicManager? Instance
    {
        get => s_instance is { IsDestroyed: false } ? s_instance : null;
        set => s_instance = value;
    }

    public override void Awake()
    {
        // First player keeps playing across loads; copies in later scenes remove themselves.
        SingleInstance.Claim(ref s_instance, this);
    }

    public AudioSource?[] DanceTracks => [b1, b2, b3, b4, b5, b6, b7, b8, b9, b10];

    /// <summary>Stops the ten dance tracks; the splash track keeps playing.</summary>
    public void StopAll()
    {
        foreach (var s in DanceTracks) s?.Stop();
    }

    public void PlayB1() => PlayDance(b1);
    public void PlayB2() => PlayDance(b2);
    public void PlayB3() => PlayDance(b3);
    public void PlayB4() => PlayDance(b4);
    public void PlayB5() => PlayDance(b5);
    public void PlayB6() => PlayDance(b6);
    public void PlayB7() => PlayDance(b7);
    public void PlayB8() => PlayDance(b8);
    public void PlayB9() => PlayDance(b9);
    public void PlayB10() => PlayDance(b10);

    /// <summary>Starts the track of dance <paramref name="n"/>; any number outside 2 to 10 plays track 1.</summary>
    public void PlayDance(int n)
    {
        PlayDance(DanceTracks[DanceCatalog.For(n).Track - 1]);
    }

    public void playSplash()
    {
        StopAll();
        splash?.Play();
    }

    /// <summary>Plays the last started dance track again from its start; with none started yet, nothing.</summary>
    public void PlayClick() => actual?.Play();

    private void PlayDance(AudioSource? track)
    {
        actual = track;
        StopAll();
        track?.Play();
    }

    public override void OnDestroy() => SingleInstance.Release(ref s_instance, this);
}

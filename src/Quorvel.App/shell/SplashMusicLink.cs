using Quorvel.App.Stage;
using Quorvel.Engine.Audio;
using Quorvel.Engine.Core;

namespace Quorvel.App.Shell;

/// <summary>Makes its object's source the live player's splash track, whichever scene built the player.</summary>
public sealed class SplashMusicLink : Component
{
    public override void Awake() => Link();

    public override void Start() => Link();

    private void Link()
    {
        if (MusicManager.Instance is { } player && Object.GetComponent<AudioSource>() is { } source) player.splash = source;
    }
}

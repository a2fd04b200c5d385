using Quorvel.Engine.Audio;
using Quorvel.Engine.Core;

namespace Quorvel.App.Music;

/// <summary>Makes its object's source the live player's splash track, whichever scene built the player.</summary>
public sealed class SplashMusicLink : Component
{
    private AudioSource? _source;

    public override void Awake() => Link();

    public override void Start() => Link();

    public override void OnDestroy()
    {
        // A player that outlives this scene must not keep a source that is gone.
        if (MusicManager.Instance is { } player && _source is not null && ReferenceEquals(player.splash, _source)) player.splash = null;
    }

    private void Link()
    {
        _source ??= Object.GetComponent<AudioSource>();
        if (MusicManager.Instance is { } player && _source is not null) player.splash = _source;
    }
}

using System.Numerics;
using Quorvel.App.Content.Music;
using Quorvel.Engine.Core;
using Quorvel.Engine.UI;

namespace Quorvel.App.Music;

/// <summary>Hops a picture on every beat of the splash track and rocks it a little, in time with what is heard.</summary>
public sealed class BeatBounce : Component
{
    /// <summary>Height of a hop in layout units.</summary>
    public float Height = 18f;
    /// <summary>Rocking either way, in degrees.</summary>
    public float Tilt = 3f;
    /// <summary>Offset in beats, so pictures side by side take turns.</summary>
    public float Phase;

    private UIRect? _rect;
    private Vector2 _base;
    private Quaternion _baseTurn;

    public override void Start()
    {
        _rect = Object.GetComponent<UIRect>();
        if (_rect is not null) _base = _rect.AnchoredPosition;
        _baseTurn = Transform.LocalRotation;
    }

    public override void LateUpdate()
    {
        if (_rect is null) return;
        var track = MusicLibrary.Track(MusicLibrary.SplashTrack);
        // The splash source's own clock when there is one, so the hops land on the heard beats.
        double seconds = MusicManager.Instance?.splash is { IsPlaying: true } s ? s.Time : Game.Time.UnscaledTimeSinceStart;
        // Left alone, the hops step at a lower rate: every step is a whole drawn frame.
        seconds = Game.Pacing.MotionTime(seconds, Game.Time.RealtimeSinceStartup);
        double beat = seconds * track.Bpm / 60.0 + Phase;
        float hop = MathF.Abs(MathF.Sin((float)(Math.PI * beat)));
        _rect.AnchoredPosition = _base + new Vector2(0, Height * hop);
        float rock = Tilt * MathF.Sin((float)(Math.PI * beat)) * MathF.PI / 180f;
        Transform.LocalRotation = _baseTurn * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, rock);
    }
}

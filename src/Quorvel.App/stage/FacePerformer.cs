using Quorvel.App.Cast;
using Quorvel.App.Content.Dances;
using Quorvel.App.Names;
using Quorvel.Engine.Core;
using Quorvel.Engine.Rendering;
using Quorvel.Platform.Faces;

namespace Quorvel.App.Stage;

/// <summary>
/// Makes the photo on a head perform: the mouth sings the dance's melody, the eyes blink, the brows lift on the
/// accents, and the closing close-up ends on a wink. Sits on the head object, beside its face renderer, and puts a
/// moving copy of the face mesh in it (the shared mesh again whenever the face is at rest, and always with the
/// "Still face" setting on). Everything follows the dance clock, so the HD export's faces move as the live take's.
/// </summary>
public sealed class FacePerformer : Component
{
    /// <summary>How long the closing wink holds the eye shut, in seconds.</summary>
    public const double WinkSeconds = 0.7;

    private MeshRenderer? _face;
    private Mesh? _shared;
    private FaceMotion? _motion;
    private MeshRenderer? _mouth, _lids;
    private Blinks? _blinks;
    private ColorF _skin = FaceSkinTone.Default;
    private (float Open, float Brows, float L, float R) _last = (-1, -1, -1, -1);

    /// <summary>The dance's clock; without one the face follows game time and only blinks (the main scene's heads).</summary>
    public DanceClock? Clock { get; set; }

    public FaceCues Cues { get; set; } = FaceCues.Quiet;

    /// <summary>Which face the head wears (1 or 2), for its features until its picture's are known.</summary>
    public int Character { get; set; } = 1;

    /// <summary>Seed of the blinks (<see cref="Blinks.SeedFor"/>).</summary>
    public int Seed { get; set; } = 1;

    /// <summary>Dance second at which the closing wink starts; none when null.</summary>
    public double? WinkAt { get; set; }

    /// <summary>The moving geometry, once the face renderer is found (tests, the benchmark).</summary>
    public FaceMotion? Motion => _motion;

    /// <summary>Whether the stored "Still face" setting keeps every face still.</summary>
    public static bool StillFace(Game game) => game.Store.GetInt(StoredKeys.StillFace, 0) == 1;

    public override void Start()
    {
        _face = Object.GetComponent<MeshRenderer>();
        if (_face?.Mesh is not { } mesh) return;
        _shared = mesh;
        _motion = new FaceMotion(mesh, FeaturesNow());
        _blinks = new Blinks(Seed);
        if (Object.Find("Skull")?.GetComponent<MeshRenderer>() is { } skull) _skin = skull.Material.Color;
        _mouth = Overlay("MouthInside", _motion.MouthInside, 1);
        _lids = Overlay("Eyelids", _motion.Lids, 2);
    }

    private MeshRenderer Overlay(string name, Mesh mesh, int order)
    {
        var r = Game.CreateObject(name, Object).AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = new Material { Name = name, Color = ColorF.White };
        r.Blended = true;
        r.CastShadows = false;
        // After the face (and the mouth before the lids), whatever the camera's distance says.
        r.SortingOrder = order;
        r.Visible = false;
        return r;
    }

    private FaceFeatures FeaturesNow()
    {
        if (FaceFeatureStore.Of(_face?.Material.MainTexture) is { } found) return found;
        var store = FaceFeatureStore.Of(Game);
        return store.IsKnown(Character) ? store.For(Character) : FaceFeatures.Framed;
    }

    public override void LateUpdate()
    {
        if (_motion is null || _face is null || _blinks is null) return;
        if (StillFace(Game))
        {
            Rest();
            return;
        }
        var features = FeaturesNow();
        if (!ReferenceEquals(features, _motion.Features) && features != _motion.Features)
        {
            _motion.Place(features);
            _last = (-1, -1, -1, -1);
        }

        double seconds = Clock?.Seconds ?? Game.Time.TimeSinceStart;
        double beats = Clock?.Beats ?? 0;
        float open = Clock is null ? 0 : Cues.MouthAt(beats);
        float brows = Clock is null ? 0 : Cues.BrowsAt(beats);
        float blink = _blinks.ClosedAt(seconds);
        float left = blink, right = blink;
        if (WinkAt is { } wink && seconds >= wink)
        {
            // The wink: one eye shuts and holds, the brows up, the mouth all but shut in a smile's place.
            double t = (seconds - wink) / WinkSeconds;
            float shut = t < 0.25 ? (float)(t / 0.25) : t < 1 ? 1f : (float)Math.Max(0, 1 - (t - 1) / 0.3);
            left = MathF.Max(left, shut);
            right = MathF.Min(right, 1 - shut);
            brows = MathF.Max(brows * (1 - shut), 0.55f * shut);
            open *= 1 - 0.85f * shut;
        }
        Pose(open, brows, left, right);
    }

    private void Pose(float open, float brows, float left, float right)
    {
        var now = (Quantise(open), Quantise(brows), Quantise(left), Quantise(right));
        if (now == (0f, 0f, 0f, 0f))
        {
            Rest();
            return;
        }
        if (now == _last) return;
        _last = now;
        _motion!.Pose(now.Item1, now.Item2, now.Item3, now.Item4, _skin);
        _face!.Mesh = _motion.Face;
        _mouth!.Visible = _motion.MouthInside.VertexCount > 0;
        _lids!.Visible = _motion.Lids.VertexCount > 0;
    }

    /// <summary>The face as the photo is, on the shared mesh, nothing over it.</summary>
    private void Rest()
    {
        if (_face is null) return;
        _face.Mesh = _shared;
        if (_mouth is not null) _mouth.Visible = false;
        if (_lids is not null) _lids.Visible = false;
        _last = (0, 0, 0, 0);
    }

    /// <summary>Steps small enough not to see, so a face that holds still uploads nothing new.</summary>
    private static float Quantise(float v) => MathF.Round(Math.Clamp(v, 0f, 1f) * 200f) / 200f;
}

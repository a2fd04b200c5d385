using Quorvel.App.Cast;
using Quorvel.App.Content;
using Quorvel.App.Content.Dances;
using Quorvel.App.Names;
using Quorvel.Engine.Core;
using Quorvel.Engine.Rendering;
using Quorvel.Platform.Faces;

namespace Quorvel.App.Stage;

/// <summary>
/// Makes the photo on a head perform: the mouth sings the dance's tune, the eyes blink, the brows lift on the
/// accents, the face keeps the dance's mood (its smile, its surprise at the big moves), and the closing close-up
/// ends on the wink or the smile the mood names. Sits on the head object, beside its face renderer, and puts a
/// moving copy of the face mesh in it (the shared mesh again whenever the face is at rest, and always with the
/// "Still face" setting on). Everything follows the dance clock, so the HD export's faces move as the live take's.
/// </summary>
public sealed class FacePerformer : Component
{
    /// <summary>Seconds the closing wink or smile takes to come, and to go once held.</summary>
    public const double EndingIn = 0.25, EndingOut = 0.3;

    /// <summary>Seconds from the ending's start that it holds: to just past the video's end, with the final pose.</summary>
    public const double EndingHold = DanceRig.WinkBeforeStop + 0.3;

    /// <summary>How far a surprise opens the mouth, into its O.</summary>
    public const float SurpriseOpen = 0.65f;

    private MeshRenderer? _face;
    private Mesh? _shared;
    private FaceMotion? _motion;
    private MeshRenderer? _mouth, _lidRenderer;
    private Blinks? _blinks;
    private ColorF _skin = FaceSkinTone.Default, _lids = FaceSkinTone.Default;
    private Texture? _picture;
    private FaceShape? _last;

    /// <summary>The dance's clock; without one the face follows game time and only blinks (the main scene's heads).</summary>
    public DanceClock? Clock { get; set; }

    public FaceCues Cues { get; set; } = FaceCues.Quiet;

    /// <summary>Which face the head wears (1 or 2), for its features until its picture's are known.</summary>
    public int Character { get; set; } = 1;

    /// <summary>Seed of the blinks (<see cref="Blinks.SeedFor"/>).</summary>
    public int Seed { get; set; } = 1;

    /// <summary>Dance second at which the closing wink or smile starts; none when null.</summary>
    public double? EndingAt { get; set; }

    /// <summary>What the face ends on.</summary>
    public FaceEnding Ending { get; set; } = FaceEnding.Wink;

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
        _lids = _skin;
        // Both take the light as the photo does, without a shine of their own (a shine makes a flat patch of a lid).
        _mouth = Overlay("MouthInside", _motion.MouthInside, 1);
        _lidRenderer = Overlay("Eyelids", _motion.Lids, 2);
    }

    private MeshRenderer Overlay(string name, Mesh mesh, int order)
    {
        var r = Game.CreateObject(name, Object).AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = new Material("Legacy Shaders/Diffuse") { Name = name, Color = ColorF.White };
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
        var picture = _face.Material.MainTexture;
        if (!ReferenceEquals(features, _motion.Features) && features != _motion.Features || !ReferenceEquals(picture, _picture))
        {
            _motion.Place(features);
            _picture = picture;
            // The lids are drawn of the photo's own skin over its eyes, or in the skin's tone around them without a photo.
            _lids = FaceMotion.SkinNearEyes(picture as Texture2D, features) ?? _skin;
            _motion.LidsFromPhoto = picture is not null;
            _lidRenderer!.Material.MainTexture = picture;
            _last = null;
        }

        double seconds = Clock?.Seconds ?? Game.Time.TimeSinceStart;
        var shape = Clock is null
            ? new FaceShape(0, 0, _blinks.ClosedAt(seconds), _blinks.ClosedAt(seconds))
            : Compose(Cues, Clock.Beats, seconds, _blinks.ClosedAt(seconds), EndingAt, Ending);
        Pose(shape);
    }

    /// <summary>
    /// The face at dance second <paramref name="seconds"/> (beat <paramref name="beats"/>): the cues' singing, brows, smile
    /// and surprise, a blink of <paramref name="blink"/>, and from <paramref name="endingAt"/> the <paramref name="ending"/>
    /// coming in and held to just past the video's end.
    /// </summary>
    public static FaceShape Compose(FaceCues cues, double beats, double seconds, float blink, double? endingAt, FaceEnding ending)
    {
        ArgumentNullException.ThrowIfNull(cues);
        float surprise = cues.SurpriseAt(beats);
        float open = MathF.Max(cues.MouthAt(beats), SurpriseOpen * surprise);
        float brows = MathF.Max(cues.BrowsAt(beats), surprise);
        float smile = cues.SmileAt(beats);
        float left = blink, right = blink;
        if (endingAt is { } start && seconds >= start)
        {
            double t = seconds - start;
            float e = t < EndingIn ? (float)(t / EndingIn) : t < EndingHold ? 1f : (float)Math.Max(0, 1 - (t - EndingHold) / EndingOut);
            e = e * e * (3 - 2 * e);
            surprise *= 1 - e;
            if (ending == FaceEnding.Wink)
            {
                // One eye shuts and holds, the other stays open, the brows up, the mouth all but shut in a smile.
                left = MathF.Max(left, e);
                right = MathF.Min(right, 1 - e);
                brows = MathF.Max(brows * (1 - e), 0.55f * e);
                open *= 1 - 0.85f * e;
                smile = MathF.Max(smile * (1 - surprise), 0.7f * e);
            }
            else
            {
                // The broadest smile, lips parted over the teeth, the brows a little up, the eyes open.
                brows = MathF.Max(brows * (1 - e), 0.3f * e);
                open *= 1 - 0.8f * e;
                smile = smile + (1 - smile) * e;
                left *= 1 - e;
                right *= 1 - e;
            }
        }
        return new FaceShape(open, brows, left, right, smile, surprise);
    }

    private void Pose(FaceShape shape)
    {
        var now = shape.Quantised();
        if (now.IsRest)
        {
            Rest();
            return;
        }
        if (now == _last) return;
        _last = now;
        _motion!.Pose(now, _lids);
        _face!.Mesh = _motion.Face;
        _mouth!.Visible = _motion.MouthInside.VertexCount > 0;
        _lidRenderer!.Visible = _motion.Lids.VertexCount > 0;
    }

    /// <summary>The face as the photo is, on the shared mesh, nothing over it.</summary>
    private void Rest()
    {
        if (_face is null) return;
        _face.Mesh = _shared;
        if (_mouth is not null) _mouth.Visible = false;
        if (_lidRenderer is not null) _lidRenderer.Visible = false;
        _last = default(FaceShape);
    }
}

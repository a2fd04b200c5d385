/*
 * Turns touch gestures into changes of one scene object and pushes on physics bodies. Start
 * registers four recognisers with the game's GestureHost, and their StateUpdated events drive the
 * callbacks: pan, pinch and turn change the object's transform step by step while they execute,
 * and a finished swipe goes to HandleSwipe. OnDestroy takes back what Start gave the host.
 */
using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Physics2D;
using Quorvel.Engine.Rendering;
using Quorvel.Platform.Gestures;

namespace Quorvel.App.Face;

/// <summary>
/// Framing through the gesture recognisers: pan moves the photo, pinch scales it, two fingers turn it,
/// and a swipe pushes the 2D physics bodies it crosses. Also sets the host's capture rule.
/// </summary>
public sealed class MoverRotarEscalar : Component
{
    public SceneObject? Imagen;
    public SwipeGestureRecognizer? swipeGesture;
    public PanGestureRecognizer? panGesture;
    public ScaleGestureRecognizer? scaleGesture;
    public RotateGestureRecognizer? rotateGesture;
    /// <summary>
    /// Taken from Imagen once in Start and used for turning only, while pan and pinch read Imagen
    /// at each event; so Imagen must be set before Start.
    /// </summary>
    public Transform? rectTransform;

    /// <summary>Start and end points of the recent swipes; at most 4 remain.</summary>
    public readonly List<Vector3> swipeLines = new();

    private GestureHost? _host;

    public override void Start()
    {
        rectTransform = Imagen?.Transform;
        _host = GestureHost.For(Game);

        swipeGesture = new SwipeGestureRecognizer { Direction = SwipeDirection.Any, DirectionThreshold = 1.0f };
        swipeGesture.StateUpdated += SwipeGestureCallback;
        _host.AddGesture(swipeGesture);

        panGesture = new PanGestureRecognizer { MinimumNumberOfTouches = 1 };
        panGesture.StateUpdated += PanGestureCallback;
        _host.AddGesture(panGesture);

        scaleGesture = new ScaleGestureRecognizer();
        scaleGesture.StateUpdated += ScaleGestureCallback;
        _host.AddGesture(scaleGesture);

        rotateGesture = new RotateGestureRecognizer();
        rotateGesture.StateUpdated += RotateGestureCallback;
        _host.AddGesture(rotateGesture);

        // Each pair of these three may run together, so two fingers can move, scale and turn in
        // one motion; the swipe is left out.
        panGesture.AllowSimultaneousExecution(scaleGesture);
        panGesture.AllowSimultaneousExecution(rotateGesture);
        scaleGesture.AllowSimultaneousExecution(rotateGesture);

        _host.CaptureGestureHandler = CaptureGestureHandler;
    }

    private void SwipeGestureCallback(GestureRecognizer gesture)
    {
        if (gesture.State == GestureRecognizerState.Ended) HandleSwipe(gesture.FocusX, gesture.FocusY);
    }

    private void PanGestureCallback(GestureRecognizer gesture)
    {
        if (gesture.State != GestureRecognizerState.Executing || Imagen is null) return;
        var t = Imagen.Transform;
        // With several fingers down the pan counts for a twenty-fifth: a delta of 50 moves the
        // object by 2 units instead of 50, so a pinch or turn hardly drags it.
        if (gesture.CurrentTrackedTouches.Count > 1)
            t.Position += new Vector3(gesture.DeltaX / 25f, gesture.DeltaY / 25f, 0);
        else if (gesture.CurrentTrackedTouches.Count == 1)
            t.Position += new Vector3(gesture.DeltaX, gesture.DeltaY, 0);
    }

    private void ScaleGestureCallback(GestureRecognizer gesture)
    {
        if (gesture.State != GestureRecognizerState.Executing || gesture.CurrentTrackedTouches.Count <= 1 || Imagen is null) return;
        // Applies to the scale reached so far, so steps compound: 1.1 twice gives 1.21.
        Imagen.Transform.LocalScale *= ((ScaleGestureRecognizer)gesture).ScaleMultiplier;
    }

    private void RotateGestureCallback(GestureRecognizer gesture)
    {
        if (gesture.State != GestureRecognizerState.Executing || rectTransform is null) return;
        // Rotate is given degrees about z, so the step is converted: 0.1 radians is about 5.7
        // degrees.
        rectTransform.Rotate(new Vector3(0, 0, ((RotateGestureRecognizer)gesture).RotationRadiansDelta * FaceMath.Rad2Deg));
    }

    /// <summary>"PassThrough…" lets the touch through, "NoPass…" keeps it, anything else leaves it to the host.</summary>
    public bool? CaptureGestureHandler(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        // The comparison is ordinal, so case counts: "passthrough" would end at the null below.
        if (obj.Name.StartsWith("PassThrough", StringComparison.Ordinal)) return false;
        if (obj.Name.StartsWith("NoPass", StringComparison.Ordinal)) return true;
        return null;
    }

    /// <summary>
    /// The caller gives only the end point; the start and the velocity are read from the swipe
    /// recogniser.
    /// </summary>
    public void HandleSwipe(float endX, float endY)
    {
        var swipe = swipeGesture;
        if (swipe is null) return;
        var start = FaceMath.ScenePoint(Game, swipe.StartFocusX, swipe.StartFocusY);
        var end = FaceMath.ScenePoint(Game, endX, endY);
        float distance = Vector3.Distance(start, end);
        swipeLines.Add(new Vector3(start.X, start.Y, 0));
        swipeLines.Add(new Vector3(end.X, end.Y, 0));
        // Two points per swipe, so the last two swipes remain: a third makes six points and the
        // oldest two go.
        if (swipeLines.Count > 4) swipeLines.RemoveRange(0, swipeLines.Count - 4);

        var dir = new Vector2(end.X - start.X, end.Y - start.Y);
        // Normalising a zero vector would give NaN, so a swipe without length keeps a zero
        // direction.
        if (dir.LengthSquared() > 0) dir = Vector2.Normalize(dir);
        var hits = Game.Physics2D.CircleCastAll(new Vector2(start.X, start.Y), 10f, dir, distance);
        if (hits.Length == 0) return;
        float near = Game.MainCamera?.NearClip ?? 0.3f;
        var v = FaceMath.ScenePoint(Game, swipe.VelocityX, swipe.VelocityY, near) - FaceMath.ScenePoint(Game, 0, 0, 0);
        var force = new Vector2(v.X, v.Y) * 500f;
        // Bodies get the same force, each at its own hit point; hits without a rigidbody are
        // passed over.
        foreach (var h in hits) h.Rigidbody?.AddForceAtPosition(force, h.Point);
    }

    public override void OnDestroy()
    {
        // Nothing to take back if Start never ran or the host is already gone.
        if (_host is null || _host.IsDestroyed) return;
        foreach (var g in new GestureRecognizer?[] { swipeGesture, panGesture, scaleGesture, rotateGesture })
            if (g is not null) _host.RemoveGesture(g);
        // Cleared only while it is still this component's own, so a handler set later by another
        // stays in place.
        if (_host.CaptureGestureHandler == CaptureGestureHandler) _host.CaptureGestureHandler = null;
    }
}

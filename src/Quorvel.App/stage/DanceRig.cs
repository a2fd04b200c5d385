using System.Numerics;
using Quorvel.App.Cast;
using Quorvel.App.Content;
using Quorvel.App.Content.Dances;
using Quorvel.App.Content.Figures;
using Quorvel.App.Content.Stages;
using Quorvel.App.Names;
using Quorvel.Engine.Audio;
using Quorvel.Engine.Core;
using Quorvel.Engine.Rendering;

namespace Quorvel.App.Stage;

/// <summary>The dancers and the camera of a dance, as the dance scene and the HD export both build them.</summary>
public static class DanceRig
{
    /// <summary>Seconds before the recording stops that the closing close-up's wink or smile starts.</summary>
    public const double WinkBeforeStop = 1.4;

    /// <summary>One dancer on the stage, dancing to the clock, with the point the camera follows.</summary>
    /// <remarks>With <paramref name="dance"/>, the dancer's face sings its track, blinks, keeps the dance's mood and ends on its wink or smile (<see cref="FacePerformer"/>).</remarks>
    public static FigureRig BuildDancer(Game game, DanceStage stage, string role, FigureKind kind, int character, float x, ColorF skin,
        Material face, Choreography choreography, DanceClock clock, SceneObject parent, DanceInfo? dance = null)
    {
        var costume = kind == FigureKind.Boy ? stage.Boy : stage.Girl;
        var rig = FigureBuilder.Build(game, role, kind, costume, skin, face, FaceSlots.HeadTag(character), parent);
        rig.Object.Transform.LocalPosition = new Vector3(x, 0, 0);
        var animator = rig.Object.AddComponent<DanceAnimator>();
        animator.Rig = rig;
        animator.Dance = choreography;
        animator.Clock = clock;
        if (dance is not null)
        {
            var performer = rig.Head.AddComponent<FacePerformer>();
            performer.Clock = clock;
            performer.Cues = FaceCues.For(dance);
            performer.Character = character;
            performer.Seed = Blinks.SeedFor(dance.Number, character, role);
            performer.EndingAt = dance.RecordingStop - WinkBeforeStop;
            performer.Ending = dance.Mood.Ending;
        }
        // What the camera follows; the dance camera places it on the framing's middle every frame.
        var target = game.CreateObject("CameraTarget", rig.Object);
        target.Tag = Tags.Prota;
        target.Transform.LocalPosition = new Vector3(-x, Proportions.HipHeight + 0.86f, 0);
        return rig;
    }

    /// <summary>The beat the closing close-up (and a group's final pose) starts on, for a recording of <paramref name="seconds"/>.</summary>
    public static double EndingBeat(double seconds, double bpm) => (seconds - CameraMoves.EndingSeconds) * bpm / 60.0;

    /// <summary>
    /// The scene's camera with its listener, its follow and the moves of <paramref name="dance"/>, ending on the faces
    /// before that dance's recording stops; <paramref name="recording"/>, when there is one, is what it frames for and offers posters to.
    /// </summary>
    public static Camera BuildCamera(Game game, DanceStage stage, DanceInfo dance, DanceClock clock, bool oneDancer, IDanceRecording? recording = null,
        int group = 0)
    {
        var o = game.CreateObject("Main Camera");
        o.Tag = Tags.MainCamera;
        var look = new Vector3(0, 1.4f, 0);
        var pos = stage.CameraPosition;
        // A lone dancer gets the same angle from closer, so the face reads as well as a pair's.
        if (oneDancer) pos = look + (pos - look) * 0.8f;
        o.Transform.Position = pos;
        o.Transform.LookAt(look);
        var cam = o.AddComponent<Camera>();
        cam.ClearColor = stage.ClearColor;
        cam.FieldOfView = stage.FieldOfView;
        cam.NearClip = 0.1f;
        cam.FarClip = 200f;
        o.AddComponent<AudioListener>();
        // The moves place the camera first; the follow turns it after them, in the same late update.
        var moves = o.AddComponent<DanceCamera>();
        moves.Clock = clock;
        moves.EndingBeat = EndingBeat(dance.RecordingStop, clock.Bpm);
        // A group's close-ups visit each dancer in turn.
        moves.Moves = group > 0
            ? GroupDance.CameraPlan(dance.CameraMoves, group, (int)Math.Ceiling(moves.EndingBeat / moves.BeatsPerBar))
            : dance.CameraMoves;
        moves.Recording = recording;
        o.AddComponent<MirarAPj>().speed = 8;
        return cam;
    }
}

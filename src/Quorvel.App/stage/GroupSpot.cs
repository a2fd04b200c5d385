using Quorvel.App.Content.Dances;
using Quorvel.App.Content.Figures;
using System.Numerics;
using Quorvel.Engine.Core;

namespace Quorvel.App.Stage;

/// <summary>
/// One dancer of a group dance: walks it to its place in the stage's formations every frame and has its animator
/// dance the group's variations of the dance (<see cref="GroupDance"/>).
/// </summary>
public sealed class GroupSpot : Component
{
    /// <summary>The dancer's number in the group (1 to 5): its face and its place.</summary>
    public int Dancer { get; set; }
    public int Count { get; set; }
    public int StageNumber { get; set; }
    public DanceClock? Clock { get; set; }

    /// <summary>Beat the final group pose is reached on (the closing close-up's).</summary>
    public double EndingBeat { get; set; } = double.PositiveInfinity;

    /// <summary>Makes <paramref name="rig"/> dancer <paramref name="dancer"/> of a group of <paramref name="count"/>.</summary>
    public static GroupSpot Join(FigureRig rig, int stageNumber, int count, int dancer, DanceClock clock, double endingBeat)
    {
        ArgumentNullException.ThrowIfNull(rig);
        var spot = rig.Object.AddComponent<GroupSpot>();
        spot.Dancer = dancer;
        spot.Count = count;
        spot.StageNumber = stageNumber;
        spot.Clock = clock;
        spot.EndingBeat = endingBeat;
        if (rig.Object.GetComponent<DanceAnimator>() is { Dance: { } dance } animator)
        {
            animator.Mirror = GroupDance.Mirrored(count, dancer);
            animator.GroupBeat = beat => GroupDance.BeatFor(dance, count, dancer, beat, spot.EndingBeat);
        }
        spot.Place();
        return spot;
    }

    /// <summary>How far the dancer the camera closes in on steps out in front of the group, so no one stands between.</summary>
    public const float StepForward = 0.8f;

    private DanceCamera? _camera;
    private GroupSpot[]? _group;
    private float _step;

    public override void Update()
    {
        _camera ??= Game.FindFirst<DanceCamera>();
        float target = _camera is { FocusDancer: var n } && n == Dancer ? 1f : 0f;
        _step += (target - _step) * (1f - MathF.Exp(-Game.Time.DeltaTime / 0.35f));
        // The group on the same clock: the HD export builds a second one beside the scene's.
        _group ??= Game.AllActive<GroupSpot>().Where(s => s.Clock == Clock).ToArray();
        Place();
    }

    /// <summary>Where the formation puts this dancer now, stepped out when the camera is on it.</summary>
    private Vector3 Stepped(double beat)
    {
        var own = GroupDance.Place(StageNumber, Count, Dancer, beat, EndingBeat);
        if (_step <= 0.001f) return own;
        // Out in front of whoever stands ahead of it, not only of its own row: from the back of a circle that is
        // a longer walk. Those well aside (as in staggered rows) need not be passed.
        float gap = Gap, reach = StepForward;
        foreach (var other in _group ?? [])
        {
            if (other == this) continue;
            var there = GroupDance.Place(StageNumber, Count, other.Dancer, beat, EndingBeat);
            float aside = Smooth((MathF.Abs(there.X - own.X) - gap * 0.8f) / (gap * 0.4f));
            reach = MathF.Max(reach, (there.Z - own.Z + StepForward) * (1 - aside));
        }
        return own + new Vector3(0, 0, reach * Smooth(_step));
    }

    /// <summary>Side by side, centre to centre, on this stage.</summary>
    private float Gap => GroupDance.Spacing * GroupDance.Reach(StageNumber);

    private void Place()
    {
        double beat = Clock?.Beats ?? 0;
        var here = Stepped(beat);
        // Whoever stands in the way of a dancer stepping out (the front of a circle) makes way to the side, as far as
        // neighbours in a line stand apart; the formations themselves never come that close.
        foreach (var other in _group ?? [])
        {
            if (other == this || other._step <= 0.001f) continue;
            var there = other.Stepped(beat);
            float gap = Gap;
            float dz = MathF.Abs(here.Z - there.Z), dx = here.X - there.X;
            if (dz >= gap) continue;
            float room = MathF.Sqrt(gap * gap - dz * dz);
            if (MathF.Abs(dx) >= room) continue;
            float side = dx != 0 ? MathF.Sign(dx) : MathF.Sign(GroupDance.Rank(Count, Dancer) - GroupDance.Rank(Count, other.Dancer));
            here.X = there.X + side * room;
        }
        Object.Transform.LocalPosition = here;
    }

    private static float Smooth(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}

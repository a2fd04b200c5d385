/*
 * Drives iterator-based routines from the frame loop, parking each one in a list until its wait is
 * over. Start runs a body at once up to its first wait; after that RunFramePhase or
 * RunEndOfFramePhase resumes it through Advance. Each phase swaps its pair of lists first, so a
 * routine that waits again lands in the list for a later pass, not in the one being walked.
 * Stopping only sets IsDone, and the entry is dropped when its phase next reaches it.
 */
using System.Collections;

namespace Quorvel.Engine.Core;

/// <summary>Resumes routines at their place in the frame.</summary>
public sealed class RoutineRunner
{
    private readonly Game _game;
    private List<Routine> _frame = new();
    private List<Routine> _frameNext = new();
    private List<Routine> _endOfFrame = new();
    private List<Routine> _endOfFrameNext = new();

    internal RoutineRunner(Game game) => _game = game;

    /// <summary>
    /// Stopped routines still count here until their phase sweeps them out.
    /// </summary>
    public int Count => _frameNext.Count + _endOfFrameNext.Count;

    /// <summary>Whether a routine waits for this frame's end (where it may read the drawn screen).</summary>
    internal bool WaitsForEndOfFrame => _endOfFrameNext.Count > 0;

    internal Routine Start(Component owner, IEnumerator body)
    {
        if (!owner.Object.ActiveInHierarchy || owner.IsDestroyed)
            throw new InvalidOperationException($"Cannot start a routine on inactive '{owner.Name}'.");
        var r = new Routine(owner, body);
        // The body runs before Start returns, so a short routine can already be done when the
        // caller receives it.
        Advance(r);
        return r;
    }

    internal void StopAll(Component owner)
    {
        // A stop may come from a routine in mid-phase, when those still to run sit in _frame or
        // _endOfFrame, so these are searched too. Flagging instead of removing keeps the phase's
        // index loop valid.
        foreach (var list in new[] { _frame, _frameNext, _endOfFrame, _endOfFrameNext })
            foreach (var r in list) if (r.Owner == owner) r.IsDone = true;
    }

    internal void StopAllOn(SceneObject obj)
    {
        foreach (var list in new[] { _frame, _frameNext, _endOfFrame, _endOfFrameNext })
            foreach (var r in list) if (r.Owner.Object == obj) r.IsDone = true;
    }

    internal void StopAllUnder(SceneObject obj)
    {
        foreach (var list in new[] { _frame, _frameNext, _endOfFrame, _endOfFrameNext })
            foreach (var r in list) if (IsUnder(r.Owner.Object, obj)) r.IsDone = true;
    }

    private static bool IsUnder(SceneObject o, SceneObject root)
    {
        for (var p = o; p is not null; p = p.Parent) if (p == root) return true;
        return false;
    }

    /// <summary>The routines phase: next frame, seconds, requests and awaited routines.</summary>
    internal void RunFramePhase()
    {
        (_frame, _frameNext) = (_frameNext, _frame);
        _frameNext.Clear();
        var list = _frame;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            // An inactive owner ends the routine for good; reactivating the object does not resume
            // it.
            if (r.IsDone || !Alive(r)) { r.IsDone = true; continue; }
            if (IsReady(r)) Advance(r);
            else _frameNext.Add(r);
        }
        list.Clear();
    }

    internal void RunEndOfFramePhase()
    {
        (_endOfFrame, _endOfFrameNext) = (_endOfFrameNext, _endOfFrame);
        _endOfFrameNext.Clear();
        var list = _endOfFrame;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (r.IsDone || !Alive(r)) { r.IsDone = true; continue; }
            // No readiness test is needed, since only WaitForEndOfFrame puts routines in this
            // list.
            Advance(r);
        }
        list.Clear();
    }

    private static bool Alive(Routine r) => !r.Owner.IsDestroyed && r.Owner.Object.ActiveInHierarchy && !r.Owner.Object.IsDestroyed;

    /// <summary>
    /// An awaited routine counts as ready however it ended, so its waiter also continues after a
    /// stop or a failure.
    /// </summary>
    private bool IsReady(Routine r) => r.Wait switch
    {
        RoutineWait.NextFrame => _game.Time.FrameCount >= r.ReadyFrame,
        RoutineWait.Seconds => _game.Time.TimeSinceStart >= r.ResumeAt,
        RoutineWait.RealSeconds => _game.Time.UnscaledTimeSinceStart >= r.ResumeAt,
        RoutineWait.Request => ((IPendingRequest)r.WaitTarget!).IsDone,
        RoutineWait.Routine => ((Routine)r.WaitTarget!).IsDone,
        _ => true,
    };

    private void Advance(Routine r)
    {
        // Loops until the routine parks itself in a list or ends; entering or leaving a nested
        // iterator costs no frame.
        while (true)
        {
            if (r.IsDone) return;
            var top = r.Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                // A failure inside a routine ends that routine; the app goes on.
                _game.Log.Error($"Routine of {r.Owner.GetType().Name} on '{r.Owner.Name}' failed: {e}");
                // This drops the whole stack: an outer iterator gets no chance to handle a nested
                // one's exception.
                r.IsDone = true;
                return;
            }
            if (!moved)
            {
                r.Stack.Pop();
                if (r.Stack.Count == 0) { r.IsDone = true; return; }
                continue;
            }
            switch (top.Current)
            {
                case null:
                    r.Wait = RoutineWait.NextFrame;
                    r.ReadyFrame = _game.Time.NextFrameNumber;
                    _frameNext.Add(r);
                    return;
                case WaitForSeconds w:
                    r.Wait = RoutineWait.Seconds;
                    // With TimeSinceStart at 2.0 and a wait of 0.5, ResumeAt is 2.5 and the first
                    // frame phase at or past that time resumes it.
                    r.ResumeAt = _game.Time.TimeSinceStart + w.Seconds;
                    _frameNext.Add(r);
                    return;
                case WaitForSecondsRealtime w:
                    r.Wait = RoutineWait.RealSeconds;
                    r.ResumeAt = _game.Time.UnscaledTimeSinceStart + w.Seconds;
                    _frameNext.Add(r);
                    return;
                case WaitForEndOfFrame:
                    r.Wait = RoutineWait.EndOfFrame;
                    // Asked during the end-of-frame phase itself, this lands in the next frame's phase.
                    _endOfFrameNext.Add(r);
                    return;
                case Routine other:
                    // A finished routine is passed over at once, whereas a finished request below
                    // still waits for the next frame.
                    if (other.IsDone) continue;
                    r.Wait = RoutineWait.Routine;
                    r.WaitTarget = other;
                    _frameNext.Add(r);
                    return;
                // Tested before IPendingRequest, so an object that is both runs as a nested
                // iterator.
                case IEnumerator nested:
                    r.Stack.Push(nested);
                    continue;
                case IPendingRequest req:
                    if (req.IsDone) { r.Wait = RoutineWait.NextFrame; r.ReadyFrame = _game.Time.NextFrameNumber; _frameNext.Add(r); return; }
                    r.Wait = RoutineWait.Request;
                    r.WaitTarget = req;
                    _frameNext.Add(r);
                    return;
                default:
                    r.Wait = RoutineWait.NextFrame;
                    r.ReadyFrame = _game.Time.NextFrameNumber;
                    _frameNext.Add(r);
                    return;
            }
        }
    }
}

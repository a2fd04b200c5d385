using System.Collections;

namespace Quorvel.Engine.Core;

/// <summary>A running resumable routine. Yield it from another routine to wait until it ends.</summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> Stack = new();

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        Stack.Push(body);
    }

    public Component Owner { get; }
    public bool IsDone { get; internal set; }

    internal RoutineWait Wait;
    internal double ResumeAt;
    internal object? WaitTarget;
    internal int ReadyFrame;

    public void Stop() => IsDone = true;
}

internal enum RoutineWait
{
    NextFrame,
    Seconds,
    RealSeconds,
    EndOfFrame,
    Request,
    Routine,
}

namespace Quorvel.Engine.Core;

/// <summary>Yielded by a routine to resume on the first frame the condition holds.</summary>
public sealed class WaitUntil(Func<bool> condition) : IPendingRequest
{
    public bool IsDone => condition();
}

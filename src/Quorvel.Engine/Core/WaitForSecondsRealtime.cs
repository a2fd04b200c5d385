namespace Quorvel.Engine.Core;

/// <summary>Yielded by a routine to wait for seconds of unscaled time.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

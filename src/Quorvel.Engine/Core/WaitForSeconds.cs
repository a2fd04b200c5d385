namespace Quorvel.Engine.Core;

/// <summary>Yielded by a routine to wait for a number of seconds of scaled game time.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

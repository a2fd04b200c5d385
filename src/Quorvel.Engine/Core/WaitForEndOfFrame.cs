namespace Quorvel.Engine.Core;

/// <summary>Yielded by a routine to resume after the frame has been drawn and before it is shown.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

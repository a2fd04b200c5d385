namespace Quorvel.Engine.Core;

/// <summary>Something a routine can wait for: an HTTP request, a file read, any background result.</summary>
public interface IPendingRequest
{
    bool IsDone { get; }
}

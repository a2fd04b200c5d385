namespace Quorvel.Platform.Sharing;

/// <summary>Starts helper programs (file manager, clipboard tool) without waiting for them.</summary>
public interface IProgramRunner
{
    /// <summary>The program's full path when it is on PATH, else null.</summary>
    string? Find(string program);

    /// <summary>
    /// Starts <paramref name="program"/> with each argument passed as one argument (never through a
    /// shell) and <paramref name="standardInput"/> written to it when given. False when it could not start.
    /// </summary>
    bool Start(string program, IReadOnlyList<string> arguments, string? standardInput = null);
}

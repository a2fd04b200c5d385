namespace Quorvel.Platform.Sharing;

/// <summary>Starts helper programs (file manager, clipboard tool, app chooser).</summary>
public interface IProgramRunner
{
    /// <summary>The program's full path when it is on PATH, else null.</summary>
    string? Find(string program);

    /// <summary>
    /// Starts <paramref name="program"/> with each argument passed as one argument (never through a
    /// shell) and <paramref name="standardInput"/> written to it when given, without waiting. False when it could not start.
    /// </summary>
    bool Start(string program, IReadOnlyList<string> arguments, string? standardInput = null);

    /// <summary>
    /// Runs <paramref name="program"/> as <see cref="Start"/> does and waits up to <paramref name="patience"/> for its exit code;
    /// -1 when it could not start, null when it is still running then (it has taken over, as a file manager may).
    /// </summary>
    Task<int?> RunAsync(string program, IReadOnlyList<string> arguments, TimeSpan patience);
}

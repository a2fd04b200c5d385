namespace Quorvel.Platform.Sharing;

/// <summary>How a share action really ended, as the program it ran reported it.</summary>
public enum ShareResult
{
    /// <summary>The program did what was asked (it said so, or it is still showing what it opened).</summary>
    Done,
    /// <summary>No app chooser on this desktop: the file went to the default app instead.</summary>
    DefaultApp,
    /// <summary>The file is not there.</summary>
    NoFile,
    /// <summary>The program needed is not installed.</summary>
    NoProgram,
    /// <summary>The program ran and reported a failure.</summary>
    Failed,
}

/// <summary>A share action's result, with the program and its exit code when it failed.</summary>
public readonly record struct ShareOutcome(ShareResult Result, string? Program = null, int? ExitCode = null)
{
    public bool Ok => Result is ShareResult.Done or ShareResult.DefaultApp;
}

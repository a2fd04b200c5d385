namespace Quorvel.App.Hosting;

/// <summary>Runs the app in a real window.</summary>
internal static class WindowRunner
{
    public static int Run(AppSettings settings)
    {
        Console.Error.WriteLine("The window host is not wired yet; run with --headless.");
        return 3;
    }
}

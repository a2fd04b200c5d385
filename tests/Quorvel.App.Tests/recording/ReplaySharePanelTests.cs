/*
 * Checks that the share panel's status line follows the exit code of the program it starts. A
 * video is handed to the replay screen, the share sheet is opened, and its actions are replaced by
 * ones whose runner answers with a chosen code. The status must first show that it is waiting,
 * then the outcome.
 */
using Quorvel.App.Recording;
using Quorvel.Engine.Hosting;
using Quorvel.Platform.Sharing;

namespace Quorvel.App.Tests.Recording;

/// <summary>The share panel says what really happened: a program that failed is a failure, not a success.</summary>
public sealed class ReplaySharePanelTests
{
    [Theory]
    [InlineData("folder", 0, "Opened the video's folder")]
    [InlineData("folder", 3, "The folder didn't open: the video is in ")]
    [InlineData("open with", 0, "Opened in your default video app")]
    [InlineData("open with", 4, "No app opened the video: find it in ")]
    public void The_panel_reports_the_programs_own_answer(string action, int exit, string expected)
    {
        // The faked program is xdg-open, which belongs to Linux desktops; elsewhere the test
        // returns without checking anything.
        if (!OperatingSystem.IsLinux()) return;
        using var h = new ReplayHost();
        var cam = h.BuildScene();
        h.Step();
        var video = h.EarlierVideo("this-dance.mp4");
        cam.OnReplay(video);
        cam.Compartir();
        var panel = (ReplaySharePanel)cam.ShareSheet!;
        // No app chooser on this desktop; xdg-open answers with the exit code.
        panel.Actions = new DesktopFileActions(new RecordingSystemServices(), _ => { }, new Runner(exit));
        h.Step();

        if (action == "folder") panel.OpenFolder();
        else panel.OpenWith();
        // A trailing ellipsis marks the answer as still awaited, and its disappearance is what the
        // next wait looks for.
        Assert.EndsWith("…", panel.Status!.Text, StringComparison.Ordinal);
        Assert.True(h.Host.StepUntil(() => !panel.Status.Text.EndsWith('…')), "the panel heard back");
        Assert.StartsWith(expected, panel.Status.Text, StringComparison.Ordinal);
        // After a failure the message has to end with the folder, so the user can find the video
        // by hand.
        if (exit != 0) Assert.EndsWith(Path.GetDirectoryName(video)!, panel.Status.Text, StringComparison.Ordinal);
    }

    /// <summary>
    /// Knows xdg-open alone and returns the given exit code in an already completed task, so no
    /// real program runs.
    /// </summary>
    private sealed class Runner(int exit) : IProgramRunner
    {
        public string? Find(string program) => program == "xdg-open" ? "/usr/bin/xdg-open" : null;
        public bool Start(string program, IReadOnlyList<string> arguments, string? standardInput = null) => true;
        public Task<int?> RunAsync(string program, IReadOnlyList<string> arguments, TimeSpan patience) => Task.FromResult<int?>(exit);
    }
}

/*
 * Checks how opening a file, opening its folder and copying it turn into program starts, and what
 * is reported back. A spy runner takes the place of real processes: it knows which programs are
 * installed, records every start and answers with the exit codes a test sets. Recording system
 * services hold the clipboard text for the case without a clipboard tool. Tests compare both the
 * outcome and the exact argument lists, using a file name that would show any splitting or
 * quoting.
 */
using Quorvel.Engine.Net;
using Quorvel.Engine.Hosting;
using Quorvel.Platform.Sharing;

namespace Quorvel.Platform.Tests.Sharing;

public sealed class DesktopFileActionsTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("quorvel-share-").FullName;

    /// <summary>A file whose name a shell would take apart.</summary>
    private string Awkward()
    {
        // The file has to exist, since a missing one ends with NoFile before any program starts.
        // The ñ and the blanks also put the percent-encoding to work.
        var path = Path.Combine(_root, "my dance; rm -rf ~ $(id) 'ñ'.mp4");
        File.WriteAllBytes(path, [0]);
        return path;
    }

    [Fact]
    public async Task The_path_reaches_the_program_as_one_argument()
    {
        // With gdbus not installed there is no chooser to try, so opening goes straight to
        // xdg-open and reports DefaultApp.
        var runner = new RunnerSpy("xdg-open");
        var actions = new DesktopFileActions(new RecordingSystemServices(), _ => { }, runner);
        var file = Awkward();

        Assert.Equal(ShareResult.DefaultApp, (await actions.OpenWithAsync(file)).Result);
        Assert.Equal(ShareResult.Done, (await actions.OpenFolderAsync(file)).Result);

        // Putting the program in front of its arguments compares the whole command line at once.
        Assert.Equal(["/usr/bin/xdg-open", file], runner.Started[0].Args.Prepend(runner.Started[0].Program));
        // Opening the folder passes the file's parent, not the file.
        Assert.Equal([_root], runner.Started[1].Args);
    }

    /// <summary>What the program answered (exit code, null for "still running", -1 for "could not start") and what the action reports.</summary>
    [Theory]
    [InlineData(0, ShareResult.Done)]
    [InlineData(3, ShareResult.Failed)]
    [InlineData(4, ShareResult.Failed)]
    [InlineData(null, ShareResult.Done)]
    [InlineData(-1, ShareResult.NoProgram)]
    public async Task Opening_the_folder_reports_what_the_program_really_did(int? exit, ShareResult expected)
    {
        // On other systems the test returns early and counts as passed.
        if (!OperatingSystem.IsLinux()) return;
        // A null exit is stored under the key and comes back as null, unlike a missing key, which
        // the spy answers with 0.
        var runner = new RunnerSpy("xdg-open") { Exits = { ["xdg-open"] = exit } };
        var outcome = await new DesktopFileActions(new RecordingSystemServices(), _ => { }, runner).OpenFolderAsync(Awkward());
        Assert.Equal(expected, outcome.Result);
        // The program's own code, 3 or 4 here, must reach the caller along with the failure.
        if (expected == ShareResult.Failed) Assert.Equal(exit, outcome.ExitCode);
    }

    [Theory]
    [InlineData(0, 0, ShareResult.Done, "gdbus")]             // the desktop's chooser opened
    [InlineData(1, 0, ShareResult.DefaultApp, "xdg-open")]    // no chooser: the default app, and it says so
    [InlineData(1, 3, ShareResult.Failed, "xdg-open")]        // neither: a failure, not a success
    public async Task Open_with_offers_the_desktop_chooser_and_falls_back_to_the_default_app(int chooser, int opener, ShareResult expected, string last)
    {
        if (!OperatingSystem.IsLinux()) return;
        // Both programs are installed, so the exit codes decide the path. With 1 and 0, gdbus runs
        // and fails, then xdg-open succeeds, which gives DefaultApp and xdg-open as the last
        // start.
        var runner = new RunnerSpy("gdbus", "xdg-open") { Exits = { ["gdbus"] = chooser, ["xdg-open"] = opener } };
        var file = Awkward();
        var outcome = await new DesktopFileActions(new RecordingSystemServices(), _ => { }, runner).OpenWithAsync(file);
        Assert.Equal(expected, outcome.Result);
        // The last start shows whether the fallback ran: if it is gdbus, nothing was started after
        // the chooser.
        Assert.Equal("/usr/bin/" + last, runner.Started[^1].Program);
        // The portal is asked to let the user choose, for the file's percent-encoded address.
        Assert.Equal(["'" + FileUri.FromPath(file) + "'", "{'ask': <true>}"], runner.Started[0].Args.TakeLast(2));
    }

    [Fact]
    public void With_xclip_the_file_itself_goes_on_the_clipboard_as_a_uri_list()
    {
        var runner = new RunnerSpy("xclip");
        var system = new RecordingSystemServices();
        var actions = new DesktopFileActions(system, _ => { }, runner);
        var file = Awkward();

        Assert.Equal(ClipboardCopy.File, actions.CopyFile(file));
        // Single also proves that the copy started exactly one program.
        var (_, args, input) = runner.Started.Single();
        Assert.Equal(["-selection", "clipboard", "-t", "text/uri-list", "-i"], args);
        // Lines of a URI list end in CRLF, so the ending is part of the expected input.
        Assert.Equal(FileUri.FromPath(file) + "\r\n", input);
        Assert.DoesNotContain(' ', input!.TrimEnd());
        // Decoding the address must give back the exact path, which proves that the encoding lost
        // nothing.
        Assert.Equal(file, new Uri(input.TrimEnd()).LocalPath);
        // The text clipboard must stay untouched, or the plain address would replace the file just
        // offered.
        Assert.Equal("", system.ClipboardText);
    }

    [Fact]
    public async Task Without_a_clipboard_tool_the_address_is_copied_and_the_log_says_what_to_install()
    {
        var log = new List<string>();
        var system = new RecordingSystemServices();
        // A spy without names finds no program at all, which forces the fallback to the text
        // clipboard.
        var actions = new DesktopFileActions(system, log.Add, new RunnerSpy());
        var file = Awkward();

        Assert.Equal(ClipboardCopy.Address, actions.CopyFile(file));
        Assert.Equal(FileUri.FromPath(file), system.ClipboardText);
        Assert.Contains(log, l => l.Contains("xclip", StringComparison.Ordinal));
        Assert.Equal(ShareResult.NoProgram, (await actions.OpenWithAsync(file)).Result);
        Assert.Contains(log, l => l.Contains("install xdg-utils", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_missing_file_starts_nothing()
    {
        // Both tools are installed, so only the missing file can explain why nothing starts.
        var runner = new RunnerSpy("xdg-open", "xclip");
        var actions = new DesktopFileActions(new RecordingSystemServices(), _ => { }, runner);
        var gone = Path.Combine(_root, "gone.mp4");

        Assert.Equal(ShareResult.NoFile, (await actions.OpenFolderAsync(gone)).Result);
        Assert.Equal(ShareResult.NoFile, (await actions.OpenWithAsync(gone)).Result);
        Assert.Equal(ClipboardCopy.Failed, actions.CopyFile(gone));
        Assert.Empty(runner.Started);
    }

    public void Dispose() => Directory.Delete(_root, true);

    private sealed class RunnerSpy(params string[] installed) : IProgramRunner
    {
        public List<(string Program, IReadOnlyList<string> Args, string? Input)> Started { get; } = [];

        /// <summary>
        /// The invented path ends in the program's name, which is how RunAsync finds the exit code
        /// again.
        /// </summary>
        public string? Find(string program) => installed.Contains(program) ? "/usr/bin/" + program : null;

        /// <summary>Exit codes by program name; 0 when not given.</summary>
        public Dictionary<string, int?> Exits { get; } = [];

        /// <summary>
        /// Reports success without running anything, and keeps the standard input so that tests can
        /// see what was piped to the program.
        /// </summary>
        public bool Start(string program, IReadOnlyList<string> arguments, string? standardInput = null)
        {
            // The arguments are copied, so the record holds even if the caller reuses its list.
            Started.Add((program, [.. arguments], standardInput));
            return true;
        }

        public Task<int?> RunAsync(string program, IReadOnlyList<string> arguments, TimeSpan patience)
        {
            Started.Add((program, [.. arguments], null));
            // Answers at once, so patience never matters here. No entry gives 0, an entry of null
            // gives null for a program still running, and -1 stands for one that could not start.
            return Task.FromResult(Exits.TryGetValue(Path.GetFileName(program), out var exit) ? exit : 0);
        }
    }
}

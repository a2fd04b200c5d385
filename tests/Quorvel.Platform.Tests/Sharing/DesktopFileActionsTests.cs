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
        var path = Path.Combine(_root, "my dance; rm -rf ~ $(id) 'ñ'.mp4");
        File.WriteAllBytes(path, [0]);
        return path;
    }

    [Fact]
    public void The_path_reaches_the_program_as_one_argument()
    {
        var runner = new RunnerSpy("xdg-open");
        var actions = new DesktopFileActions(new RecordingSystemServices(), _ => { }, runner);
        var file = Awkward();

        Assert.True(actions.OpenWithDefaultApp(file));
        Assert.True(actions.OpenFolder(file));

        Assert.Equal(["/usr/bin/xdg-open", file], runner.Started[0].Args.Prepend(runner.Started[0].Program));
        Assert.Equal([_root], runner.Started[1].Args);
    }

    [Fact]
    public void With_xclip_the_file_itself_goes_on_the_clipboard_as_a_uri_list()
    {
        var runner = new RunnerSpy("xclip");
        var system = new RecordingSystemServices();
        var actions = new DesktopFileActions(system, _ => { }, runner);
        var file = Awkward();

        Assert.Equal(ClipboardCopy.File, actions.CopyFile(file));
        var (_, args, input) = runner.Started.Single();
        Assert.Equal(["-selection", "clipboard", "-t", "text/uri-list", "-i"], args);
        Assert.Equal(FileUri.FromPath(file) + "\r\n", input);
        Assert.DoesNotContain(' ', input!.TrimEnd());
        Assert.Equal(file, new Uri(input.TrimEnd()).LocalPath);
        Assert.Equal("", system.ClipboardText);
    }

    [Fact]
    public void Without_a_clipboard_tool_the_address_is_copied_and_the_log_says_what_to_install()
    {
        var log = new List<string>();
        var system = new RecordingSystemServices();
        var actions = new DesktopFileActions(system, log.Add, new RunnerSpy());
        var file = Awkward();

        Assert.Equal(ClipboardCopy.Address, actions.CopyFile(file));
        Assert.Equal(FileUri.FromPath(file), system.ClipboardText);
        Assert.Contains(log, l => l.Contains("xclip", StringComparison.Ordinal));
        Assert.False(actions.OpenWithDefaultApp(file));
        Assert.Contains(log, l => l.Contains("install xdg-utils", StringComparison.Ordinal));
    }

    [Fact]
    public void A_missing_file_starts_nothing()
    {
        var runner = new RunnerSpy("xdg-open", "xclip");
        var actions = new DesktopFileActions(new RecordingSystemServices(), _ => { }, runner);
        var gone = Path.Combine(_root, "gone.mp4");

        Assert.False(actions.OpenFolder(gone));
        Assert.False(actions.OpenWithDefaultApp(gone));
        Assert.Equal(ClipboardCopy.Failed, actions.CopyFile(gone));
        Assert.Empty(runner.Started);
    }

    public void Dispose() => Directory.Delete(_root, true);

    private sealed class RunnerSpy(params string[] installed) : IProgramRunner
    {
        public List<(string Program, IReadOnlyList<string> Args, string? Input)> Started { get; } = [];

        public string? Find(string program) => installed.Contains(program) ? "/usr/bin/" + program : null;

        public bool Start(string program, IReadOnlyList<string> arguments, string? standardInput = null)
        {
            Started.Add((program, [.. arguments], standardInput));
            return true;
        }
    }
}

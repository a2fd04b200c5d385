/*
 * Drives DesktopGalleryPicker through a headless host, with a shell script playing the zenity
 * program and a presenter that only remembers the session it is given. A test starts a pick, steps
 * the host's frames until the shared answer list fills, then compares the answers and the
 * arguments the script wrote down. Picks go to the dialog when there is a display and a program,
 * and to an in-app session when there is no display or the program fails. Script, argument file
 * and pictures share one temporary folder per test instance.
 */
using Quorvel.Engine.Hosting;
using Quorvel.Platform.Pickers;

namespace Quorvel.Platform.Tests.Pickers;

public sealed class GalleryPickerTests : IDisposable
{
    private readonly HeadlessHost _h = new(540, 960);
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "quorvel-pick-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Filled by the pick callback in order of arrival; a null entry is a pick that ended without a
    /// path.
    /// </summary>
    private readonly List<string?> _answers = new();

    public GalleryPickerTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        _h.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// The single zero byte is no picture, so tests built on these files depend on names and
    /// extensions, not on content.
    /// </summary>
    private string Touch(string relative)
    {
        var path = Path.Combine(_dir, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, [0]);
        return path;
    }

    /// <summary>
    /// Keeps just the latest session, so null proves that the in-app picker was never opened, and a
    /// changed reference proves that a new session was presented.
    /// </summary>
    private sealed class Presenter : IGalleryBrowserPresenter
    {
        public GalleryBrowseSession? Session { get; private set; }

        public void Present(GalleryBrowseSession session) => Session = session;
    }

    /// <summary>A stand-in dialog program: writes its arguments one per line, then prints an answer or fails.</summary>
    private string FakeDialog(string? answer)
    {
        var script = Path.Combine(_dir, "zenity");
        // The arguments go to args.txt beside the script, one per line, so a test can match a
        // whole argument as a line. A null answer exits with 1 and prints nothing, which is a
        // cancelled dialog. The answer sits inside single quotes in the script, so it must not
        // contain one.
        File.WriteAllText(script, "#!/bin/sh\nfor a in \"$@\"; do printf '%s\\n' \"$a\"; done > \"$(dirname \"$0\")/args.txt\"\n"
            + (answer is null ? "exit 1\n" : $"printf '%s\\n' '{answer}'\n"));
        // Unix will not start the script without the execute bit, and the call is not supported on
        // Windows.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return script;
    }

    /// <summary>
    /// The two lookups answer for DISPLAY and zenity alone, so the choice of dialog does not depend
    /// on the machine that runs the tests.
    /// </summary>
    private DesktopGalleryPicker Native(string program, Presenter presenter) =>
        new(_h.Game, presenter, new GalleryPickerOptions
        {
            Environment = name => name == "DISPLAY" ? ":99" : null,
            FindProgram = name => name == "zenity" ? program : null,
            Roots = () => [new BrowseRoot("Pictures", _dir)],
        });

    [Fact]
    public void The_desktop_dialog_offers_all_images_first_and_its_answer_arrives_in_a_later_frame()
    {
        var chosen = Touch("holiday.jpg");
        var presenter = new Presenter();
        var picker = Native(FakeDialog(chosen), presenter);

        Assert.Equal(NativeDialogKind.Zenity, picker.DialogKind);
        Assert.Equal(PermissionStatus.Granted, picker.GetImageFromGallery(_answers.Add, "Select a PNG image", "image/png"));
        // The pick has returned but no frame has run yet, so the callback must not have been
        // called from inside GetImageFromGallery.
        Assert.Empty(_answers);
        Assert.True(_h.StepUntil(() => _answers.Count == 1));

        Assert.Equal([chosen], _answers);
        Assert.Null(presenter.Session); // no in-app picker when the desktop has a dialog
        var args = File.ReadAllLines(Path.Combine(_dir, "args.txt"));
        // The requested title names PNG, but the dialog opens on all images, so a general title
        // replaces it.
        Assert.Contains("--title=Select an image", args);
        int all = Array.FindIndex(args, a => a.StartsWith("--file-filter=All images | ", StringComparison.Ordinal) && a.Contains("*.jpg", StringComparison.Ordinal));
        int png = Array.IndexOf(args, "--file-filter=PNG images | *.png *.PNG");
        // FindIndex and IndexOf give -1 for a missing filter; checking the first index against
        // zero makes the comparison prove that both are there.
        Assert.True(all >= 0 && png > all, "all images first (selected), the asked-for kind second");
        Assert.Contains("--filename=" + _dir + "/", args);
    }

    [Fact]
    public void Once_the_asked_for_kind_was_chosen_the_dialog_starts_on_it_with_its_title_as_plain_arguments()
    {
        var chosen = Touch("me.png");
        var picker = Native(FakeDialog(chosen), new Presenter());
        // Must be stored before the pick starts; with this value the PNG filter is listed ahead of
        // all images and the caller's title is used.
        _h.Game.Store.SetInt("galleryFilter", 2);
        // A shell would expand or strip parts of this text, so finding it unchanged in args.txt
        // shows that it travelled as one argument.
        const string title = "Select a PNG image; $(rm -rf ~) \"quoted\"";

        picker.GetImageFromGallery(_answers.Add, title, "image/png");
        Assert.True(_h.StepUntil(() => _answers.Count == 1));

        var args = File.ReadAllLines(Path.Combine(_dir, "args.txt"));
        Assert.Contains("--title=" + title, args);
        int png = Array.IndexOf(args, "--file-filter=PNG images | *.png *.PNG");
        int all = Array.FindIndex(args, a => a.StartsWith("--file-filter=All images | ", StringComparison.Ordinal));
        Assert.True(png >= 0 && all > png);
    }

    /// <summary>
    /// Exit code 1 with no output counts as the user's choice: it answers null and ends the pick,
    /// with no fallback to the in-app picker.
    /// </summary>
    [Fact]
    public void A_cancelled_dialog_answers_no_path()
    {
        var picker = Native(FakeDialog(null), new Presenter());
        picker.GetImageFromGallery(_answers.Add, "Pick", "image/png");
        Assert.True(_h.StepUntil(() => _answers.Count == 1));
        Assert.Equal([null], _answers);
        Assert.False(picker.IsPicking);
    }

    [Fact]
    public void A_dialog_program_that_fails_hands_the_pick_to_the_in_app_picker_for_the_rest_of_the_run()
    {
        // As zenity does when the user's locale is not installed and the title is not ASCII.
        var script = Path.Combine(_dir, "zenity");
        // Unlike the 1 of a cancel, exit code 255 is a failure; the code and the stderr text both
        // reach the log line checked below.
        File.WriteAllText(script, "#!/bin/sh\necho 'This option is not available.' >&2\nexit 255\n");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var presenter = new Presenter();
        var picker = Native(script, presenter);

        picker.GetImageFromGallery(_answers.Add, "Elige una imagen", "image/png");
        Assert.True(_h.StepUntil(() => presenter.Session is not null), "the in-app picker opens when the dialog fails");
        // The failure itself gives the caller no answer; the same pick stays open and is answered
        // once, by the in-app session.
        Assert.Empty(_answers);
        Assert.True(picker.IsPicking);
        Assert.True(_h.Game.Log.Contains("failed (exit 255: This option is not available.)"));

        var photo = Touch("yo.png");
        Assert.True(presenter.Session!.Pick(photo));
        Assert.True(_h.StepUntil(() => _answers.Count == 1));
        Assert.Equal([photo], _answers);

        // The next pick does not try the broken program again.
        var first = presenter.Session;
        picker.GetImageFromGallery(_answers.Add, "Otra", "image/png");
        // No frame is stepped between the call and this check, so the new session was presented
        // directly, without waiting for a program to fail first.
        Assert.NotSame(first, presenter.Session);
    }

    [Fact]
    public void Without_a_display_the_in_app_picker_is_used_and_a_new_pick_ends_the_open_one()
    {
        // FindProgram succeeds for every name here, so the missing DISPLAY alone rules the dialog
        // out.
        var presenter = new Presenter();
        var picker = new DesktopGalleryPicker(_h.Game, presenter, new GalleryPickerOptions
        {
            Environment = _ => null,
            FindProgram = _ => "/usr/bin/zenity",
            Roots = () => [new BrowseRoot("Pictures", _dir)],
        });
        Assert.Equal(NativeDialogKind.None, picker.DialogKind);
        picker.GetImageFromGallery(_answers.Add, "First", "image/png");
        var first = presenter.Session!;
        // All images are shown first, under a title of their own; the asked-for title comes with the asked-for kind.
        Assert.Equal("Select an image", first.Title);
        first.Browser.ShowAllImages = false;
        Assert.Equal("First", first.Title);

        // Starting a second pick while the first is open answers the first with null, so its
        // caller is not left waiting.
        picker.GetImageFromGallery(_answers.Add, "Second", "image/jpeg");
        _h.Steps(2);
        Assert.True(first.IsAnswered);
        Assert.Equal([null], _answers);
        Assert.Equal("JPEG images", presenter.Session!.Browser.RequestedFilter.Label);

        var photo = Touch("shot.JPG");
        // A file of the wrong kind is refused and leaves the session open, so the next Pick can
        // still succeed; the upper-case .JPG extension is accepted.
        Assert.False(presenter.Session.Pick(Touch("notes.txt")));
        Assert.True(presenter.Session.Pick(photo));
        _h.Steps(2);
        Assert.Equal([null, photo], _answers);
    }

    /// <summary>
    /// Case and anything after a semicolon are ignored, so "IMAGE/WEBP; q=1" gives WebP. The
    /// wildcard, an empty string and an unsupported type such as image/gif fall back to all images
    /// instead of failing.
    /// </summary>
    [Theory]
    [InlineData("image/png", "PNG images", new[] { ".png" })]
    [InlineData("image/jpeg", "JPEG images", new[] { ".jpg", ".jpeg" })]
    [InlineData("IMAGE/WEBP; q=1", "WebP images", new[] { ".webp" })]
    [InlineData("image/*", "All images", new[] { ".png", ".jpg", ".jpeg", ".webp", ".bmp" })]
    [InlineData("", "All images", new[] { ".png", ".jpg", ".jpeg", ".webp", ".bmp" })]
    [InlineData("image/gif", "All images", new[] { ".png", ".jpg", ".jpeg", ".webp", ".bmp" })]
    public void The_mime_type_chooses_the_kind_of_picture(string mime, string label, string[] extensions)
    {
        var f = ImageFileFilter.FromMime(mime);
        Assert.Equal(label, f.Label);
        Assert.Equal(extensions, f.Extensions);
    }
}

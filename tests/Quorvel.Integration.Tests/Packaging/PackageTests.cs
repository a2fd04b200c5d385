/*
 * Runs package.sh once through a class fixture and checks the two packages named in what it
 * prints. Each test reads Built.Output, whose first access starts the script and whose check fails
 * the test on a non-zero exit code, then finds its own file in that text with a regex. The tarball
 * is unpacked into a temporary folder and the app in it is started, while the Debian package is
 * only queried with dpkg-deb and never installed. External programs go through Run, which returns
 * the exit code with both output streams merged. When the fixture is disposed, the packages named
 * in the output are deleted.
 */
using System.Diagnostics;
using System.Runtime.Versioning;
using System.Text;
using System.Text.RegularExpressions;

namespace Quorvel.Integration.Tests.Packaging;

/// <summary>
/// package.sh builds the tarball and the Debian package from this tree: the tarball's folder holds the
/// self-contained app for linux-x64 and the desktop files, and the app in it runs; the package installs the same
/// app under /opt/quorvel with quorvel on the PATH and depends on what the app uses from the system.
/// </summary>
[SupportedOSPlatform("linux")]
public sealed partial class PackageTests(PackageTests.Built built) : IClassFixture<PackageTests.Built>
{
    /// <summary>One run of package.sh for both tests (it takes half a minute or more); its 175 MB of packages go afterwards.</summary>
    public sealed class Built : IDisposable
    {
        /// <summary>
        /// The script starts at the first read of Value, not when the fixture is built. Lazy also
        /// keeps an exception from its factory, so a run that timed out fails the second test at
        /// once instead of starting the script again.
        /// </summary>
        private readonly Lazy<(int Code, string Output)> _run = new(() =>
        {
            var r = Run(Repo, TimeSpan.FromMinutes(10), Path.Combine(Repo, "package.sh"));
            return (r.Code, r.Output);
        });

        public string Output
        {
            get
            {
                // The exit code is judged here and not in the factory, so a failed run still
                // counts as a created value and Dispose can remove packages that were named before
                // the failure.
                Assert.True(_run.Value.Code == 0, "package.sh failed:\n" + _run.Value.Output);
                return _run.Value.Output;
            }
        }

        public void Dispose()
        {
            // Reading Value below would start the whole build just to clean up after it, so an
            // unused fixture returns here.
            if (!_run.IsValueCreated) return;
            // The same path may be printed more than once: File.Delete accepts a file that is
            // already gone.
            foreach (Match m in DistFile().Matches(_run.Value.Output))
                File.Delete(Path.Combine(Repo, m.Value));
        }
    }

    /// <summary>
    /// Covers both package names, the "-" of the tarball and the "_" of the .deb, and is used only
    /// for deleting. A match can't run past a space or a line end, so it stays within one printed
    /// word.
    /// </summary>
    [GeneratedRegex(@"dist/quorvel[-_][^ \n]*\.(deb|tar\.gz)")]
    private static partial Regex DistFile();

    private static readonly string Repo = FindRepo();

    // Synchronous throughout: the window tests in this assembly keep to the thread that opened their window.
    [Fact]
    public void The_tarball_holds_the_app_for_linux_x64_with_its_desktop_files_and_runs()
    {
        var output = built.Output;
        var tarball = TarballLine().Match(output);
        Assert.True(tarball.Success, "package.sh named no tarball:\n" + output);
        // The file name is the source of the expected version:
        // "dist/quorvel-1.4.0-linux-x64.tar.gz" gives 1.4.0, which the top folder, the --version
        // output and the metainfo must then repeat.
        var version = tarball.Groups["version"].Value;

        var unpacked = Directory.CreateTempSubdirectory("quorvel-tarball-");
        try
        {
            var untar = Run(unpacked.FullName, TimeSpan.FromMinutes(2), "tar", "-xzf", Path.Combine(Repo, tarball.Value));
            Assert.True(untar.Code == 0, untar.Output);
            // Exactly one entry may lie at the top of the archive. This has to be checked before
            // the headless run below, which is given a data folder beside that entry.
            Assert.Equal(["quorvel-" + version], Directory.GetFileSystemEntries(unpacked.FullName).Select(Path.GetFileName));
            var top = Path.Combine(unpacked.FullName, "quorvel-" + version);

            // Paths are relative to the top folder. "Quorvel" and "quorvel" are two different
            // files on a case-sensitive file system, and both are started below.
            string[] expected =
            [
                "Quorvel", "quorvel", "Quorvel.dll", "Quorvel.AdServer.dll", "Quorvel.runtimeconfig.json",
                // The runtime and the native parts, each once, for this platform.
                "libcoreclr.so", "libhostfxr.so", "libraylib.so", "libOpenCvSharpExtern.so", "libSkiaSharp.so", "libe_sqlite3.so",
                "assets/fonts/regular.ttf", "assets/icon/quorvel.png", "adserver/www/ovd/htmls/kuttar_privacy.html",
                "adserver/sample/apps.json",
                "share/applications/com.plenth.quorvel.desktop", "share/metainfo/com.plenth.quorvel.metainfo.xml",
                "share/icons/hicolor/scalable/apps/com.plenth.quorvel.svg",
                "share/icons/hicolor/16x16/apps/com.plenth.quorvel.png", "share/icons/hicolor/256x256/apps/com.plenth.quorvel.png",
                "share/man/man1/quorvel.1.gz",
            ];
            // Gathers every absent file before asserting, so one failure lists them all.
            // File.Exists is false for a folder, so a folder of the right name doesn't count.
            var missing = expected.Where(f => !File.Exists(Path.Combine(top, f))).ToList();
            Assert.True(missing.Count == 0, "missing from the tarball: " + string.Join(", ", missing));
            Assert.True((File.GetUnixFileMode(Path.Combine(top, "Quorvel")) & UnixFileMode.UserExecute) != 0, "Quorvel is not executable");

            var files = Directory.GetFiles(top, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(top, f)).ToList();
            // "runtimes/" is matched only at the start of the relative path, the endings only at
            // its end, and "win-x64" and "osx" anywhere in it, folder names included.
            var foreign = files.Where(f => f.StartsWith("runtimes/", StringComparison.Ordinal) || f.EndsWith(".dylib", StringComparison.Ordinal)
                || f.EndsWith(".pdb", StringComparison.Ordinal) || f.Contains("win-x64", StringComparison.Ordinal)
                || f.Contains("osx", StringComparison.Ordinal) || f.EndsWith("libcoreclrtraceptprovider.so", StringComparison.Ordinal)).ToList();
            Assert.True(foreign.Count == 0, "files for other platforms or debugging: " + string.Join(", ", foreign));

            var printed = Run(top, TimeSpan.FromMinutes(1), Path.Combine(top, "quorvel"), "--version");
            Assert.Equal(0, printed.Code);
            // Run merges the error stream into Output, so the launcher must print the version and
            // nothing else on either stream.
            Assert.Equal(version, printed.Output.Trim());

            // The self-contained runtime, the embedded server and the native libraries load without the SDK's help.
            var data = Path.Combine(unpacked.FullName, "data");
            // The data folder is outside the app's own folder but inside the temporary one, so the
            // app's files stay as unpacked and the finally block removes both.
            var headless = Run(top, TimeSpan.FromMinutes(2), Path.Combine(top, "Quorvel"), "--headless", "--exit-after", "2", "--data-dir", data);
            Assert.True(headless.Code == 0, "the packaged app failed headless:\n" + headless.Output);

            var desktop = Run(top, TimeSpan.FromMinutes(1), "desktop-file-validate", "share/applications/com.plenth.quorvel.desktop");
            // Any printed line fails the check, even when the exit code is 0.
            Assert.True(desktop.Code == 0 && desktop.Output.Trim().Length == 0, "desktop-file-validate: " + desktop.Output);
            Assert.Contains("StartupWMClass=Quorvel", File.ReadAllText(Path.Combine(top, "share/applications/com.plenth.quorvel.desktop")), StringComparison.Ordinal);
            // With --no-net the validator doesn't try the links in the file, so the result doesn't
            // depend on a network.
            var metainfo = Run(top, TimeSpan.FromMinutes(1), "appstreamcli", "validate", "--no-net", "share/metainfo/com.plenth.quorvel.metainfo.xml");
            Assert.True(metainfo.Code == 0, "appstreamcli validate: " + metainfo.Output);
            Assert.Contains($"version=\"{version}\"", File.ReadAllText(Path.Combine(top, "share/metainfo/com.plenth.quorvel.metainfo.xml")), StringComparison.Ordinal);

            // Every option of the README's table is in the man page.
            var man = Run(top, TimeSpan.FromMinutes(1), "gzip", "-dc", "share/man/man1/quorvel.1.gz").Output;
            var readme = File.ReadAllText(Path.Combine(Repo, "README.md"));
            var table = readme[readme.IndexOf("## Options", StringComparison.Ordinal)..];
            // The slice already begins at its own heading, without the line break before it, so
            // this search finds the next second-level heading. A "###" heading doesn't end the
            // section, because a space must follow the two signs. If either heading is missing,
            // IndexOf gives -1 and the range throws.
            table = table[..table.IndexOf("\n## ", StringComparison.Ordinal)];
            var options = OptionCell().Matches(table).Select(m => m.Groups[1].Value).Distinct().ToList();
            // With no options found, the check below would pass without comparing anything.
            Assert.True(options.Count > 10, "the README's options table was not found");
            // The man page source writes each hyphen as "\-", so --data-dir is searched for as
            // \-\-data\-dir.
            var absent = options.Where(o => !man.Contains(o.Replace("-", "\\-", StringComparison.Ordinal), StringComparison.Ordinal)).ToList();
            Assert.True(absent.Count == 0, "options missing from the man page: " + string.Join(", ", absent));
            Assert.DoesNotMatch("@[A-Z]+@", man);
        }
        finally
        {
            unpacked.Delete(recursive: true);
        }
    }

    [Fact]
    public void The_package_installs_the_app_under_opt_and_depends_on_what_it_uses()
    {
        var output = built.Output;
        var deb = DebLine().Match(output);
        Assert.True(deb.Success, "package.sh named no package:\n" + output);
        var path = Path.Combine(Repo, deb.Value);

        // Asks dpkg-deb for one control field; given a single name it prints just the value,
        // without the field's name.
        string Field(string name) => Run(Repo, TimeSpan.FromMinutes(1), "dpkg-deb", "-f", path, name).Output.Trim();
        Assert.Equal("quorvel", Field("Package"));
        Assert.Equal(deb.Groups["version"].Value, Field("Version"));
        Assert.Equal("amd64", Field("Architecture"));
        var depends = Field("Depends").Split(',', StringSplitOptions.TrimEntries).ToList();
        string[] used = ["ffmpeg", "chromium", "opencv-data", "fonts-dejavu-core", "libgl1", "libegl1", "libgtk-3-0", "libc6", "libstdc++6"];
        // An entry counts when it is the bare name or the name followed by a space, as in "libc6
        // (>= 2.34)". Thus "libgl1-mesa-dri" doesn't pass for libgl1, and of alternatives joined
        // by "|" only the first is recognised.
        var absent = used.Where(u => !depends.Any(d => d == u || d.StartsWith(u + " ", StringComparison.Ordinal))).ToList();
        Assert.True(absent.Count == 0, "not depended on: " + string.Join(", ", absent) + "\nDepends: " + string.Join(", ", depends));
        // Only the start is compared here and for libicu, because the rest of these package names
        // differs between distribution releases.
        Assert.Contains(depends, d => d.StartsWith("libasound2", StringComparison.Ordinal));
        Assert.Contains(depends, d => d.StartsWith("libicu", StringComparison.Ordinal));
        Assert.Contains("zenity | kdialog", Field("Recommends"), StringComparison.Ordinal);

        var listing = Run(Repo, TimeSpan.FromMinutes(1), "dpkg-deb", "-c", path).Output;
        string[] installed =
        [
            "./opt/quorvel/Quorvel", "./opt/quorvel/libraylib.so", "./opt/quorvel/assets/fonts/regular.ttf",
            "./usr/bin/quorvel -> /opt/quorvel/Quorvel", "./usr/share/applications/com.plenth.quorvel.desktop",
            "./usr/share/icons/hicolor/scalable/apps/com.plenth.quorvel.svg", "./usr/share/icons/hicolor/48x48/apps/com.plenth.quorvel.png",
            "./usr/share/metainfo/com.plenth.quorvel.metainfo.xml", "./usr/share/man/man1/quorvel.1.gz", "./usr/share/doc/quorvel/copyright",
        ];
        var lines = listing.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Each listing line ends with a space and the path, so the added space makes the whole
        // path match and not just its tail. For a symbolic link the line ends with "path ->
        // target", which checks the target of /usr/bin/quorvel too.
        var missing = installed.Where(f => !lines.Any(l => l.EndsWith(" " + f, StringComparison.Ordinal))).ToList();
        Assert.True(missing.Count == 0, "missing from the package: " + string.Join(", ", missing));
        // Both conditions must hold for the same line: the app is executable for everybody and
        // belongs to root, whichever user built the package.
        Assert.Contains(lines, l => l.StartsWith("-rwxr-xr-x root/root", StringComparison.Ordinal) && l.EndsWith(" ./opt/quorvel/Quorvel", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.Contains("/runtimes/", StringComparison.Ordinal) || l.Contains("/build/", StringComparison.Ordinal));
    }

    /// <summary>
    /// The version must start with a digit and can't contain an underscore, so the group stops
    /// before "_amd64".
    /// </summary>
    [GeneratedRegex(@"dist/quorvel_(?<version>[0-9][0-9A-Za-z.+~]*)_amd64\.deb")]
    private static partial Regex DebLine();

    /// <summary>
    /// The version's character set has no hyphen, so the group ends before "-linux-x64"; a version
    /// such as 1.4.0~rc1 matches, 1.4.0-rc1 doesn't.
    /// </summary>
    [GeneratedRegex(@"dist/quorvel-(?<version>[0-9][0-9A-Za-z.+~]*)-linux-x64\.tar\.gz")]
    private static partial Regex TarballLine();

    // Only the table's first cells: "| `--data-dir DIR` |" gives --data-dir.
    [GeneratedRegex(@"(?m)^\| `(--[a-z0-9-]+)")]
    private static partial Regex OptionCell();

    private sealed record Ran(int Code, string Output);

    /// <summary>
    /// Starts a program without a shell and returns its exit code with both streams in one text.
    /// Only a timeout fails the test here; judging the exit code is left to the caller. A program
    /// that isn't installed makes Start throw.
    /// </summary>
    private static Ran Run(string folder, TimeSpan timeout, string program, params string[] args)
    {
        var psi = new ProcessStartInfo(program) { WorkingDirectory = folder, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        // Makes Mesa render in software, so the app needs no graphics card.
        psi.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        var output = new StringBuilder();
        using var p = new Process { StartInfo = psi };
        // The two streams can report from different threads, and StringBuilder isn't thread-safe,
        // hence the lock. A null Data marks the end of a stream.
        p.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        p.Start();
        // Both streams are read while the program runs: a child that fills an unread pipe would
        // block, and the wait below would run into its timeout.
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(timeout))
        {
            // The script's own children would outlive it if only the script were killed.
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            Assert.Fail($"{program} did not finish within {timeout.TotalSeconds} s:\n{output}");
        }
        // The second wait lets the output readers finish.
        p.WaitForExit();
        lock (output) return new Ran(p.ExitCode, output.ToString());
    }

    private static string FindRepo()
    {
        // Climbs from the test assembly's folder and stops at the nearest parent that holds
        // package.sh, so the depth of the build output folder doesn't matter.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "package.sh"))) return dir.FullName;
        throw new InvalidOperationException("package.sh not found above " + AppContext.BaseDirectory);
    }
}

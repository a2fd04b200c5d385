namespace Quorvel.Platform.Pickers;

/// <summary>
/// The in-app picker's model: folders and picture files of one place at a time, within one of its roots.
/// Every path is resolved (links followed) and checked to stay inside the current root, so neither
/// "..", nor a link, nor a crafted name leads the picker out of it. Hidden entries are left out.
/// </summary>
public sealed class ImageFolderBrowser
{
    /// <summary>Most entries listed for one folder.</summary>
    public const int MaxEntries = 5000;

    private readonly List<BrowseEntry> _entries = new();
    private bool _showAll;

    /// <param name="roots">The places it may browse.</param>
    /// <param name="requested">The kind of picture the pick asked for: the first filter.</param>
    /// <param name="allImages">The second filter, every picture the app reads (its label in the user's language).</param>
    /// <param name="showAllImages">Starts on the second filter (the one chosen last time).</param>
    public ImageFolderBrowser(IReadOnlyList<BrowseRoot> roots, ImageFileFilter requested, ImageFileFilter? allImages = null, bool showAllImages = false)
    {
        ArgumentNullException.ThrowIfNull(roots);
        Roots = roots.Where(r => Directory.Exists(r.Path)).Select(r => r with { Path = Resolve(r.Path) }).ToList();
        RequestedFilter = requested ?? throw new ArgumentNullException(nameof(requested));
        AllImagesFilter = allImages ?? ImageFileFilter.AllImages;
        _showAll = showAllImages;
        if (Roots.Count > 0) OpenRoot(Roots[0]);
        else { CurrentRoot = null; CurrentFolder = ""; }
    }

    public IReadOnlyList<BrowseRoot> Roots { get; }
    public BrowseRoot? CurrentRoot { get; private set; }
    public string CurrentFolder { get; private set; } = "";

    /// <summary>The kind of picture the pick asked for.</summary>
    public ImageFileFilter RequestedFilter { get; }

    /// <summary>Every picture the app reads.</summary>
    public ImageFileFilter AllImagesFilter { get; }

    /// <summary>Shows every picture the app reads instead of the asked-for kind only.</summary>
    public bool ShowAllImages
    {
        get => _showAll || RequestedFilter.IsAll;
        set { if (_showAll == value) return; _showAll = value; Refresh(); }
    }

    public ImageFileFilter Filter => ShowAllImages ? AllImagesFilter : RequestedFilter;

    /// <summary>Folders first, then pictures, each in natural name order (2 before 10).</summary>
    public IReadOnlyList<BrowseEntry> Entries => _entries;

    /// <summary>Where the current folder sits inside its root, for a title line ("Pictures / Holidays").</summary>
    public string Location
    {
        get
        {
            if (CurrentRoot is null) return "";
            var rel = Path.GetRelativePath(CurrentRoot.Path, CurrentFolder);
            return rel == "." ? CurrentRoot.Label : CurrentRoot.Label + " / " + rel.Replace(Path.DirectorySeparatorChar, '/').Replace("/", " / ");
        }
    }

    public bool CanGoUp => CurrentRoot is not null && !SamePath(CurrentFolder, CurrentRoot.Path);

    public void OpenRoot(BrowseRoot root)
    {
        ArgumentNullException.ThrowIfNull(root);
        if (!Roots.Contains(root)) return;
        CurrentRoot = root;
        CurrentFolder = root.Path;
        Refresh();
    }

    public void GoUp()
    {
        if (!CanGoUp) return;
        var parent = Path.GetDirectoryName(CurrentFolder);
        if (parent is null || !IsInsideRoot(parent)) return;
        CurrentFolder = parent;
        Refresh();
    }

    /// <summary>Enters a folder entry; false for a picture (the caller picks it) or a folder that left the root.</summary>
    public bool Open(BrowseEntry entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        if (!entry.IsFolder) return false;
        var target = Resolve(entry.FullPath);
        if (!IsInsideRoot(target) || !Directory.Exists(target)) return false;
        CurrentFolder = target;
        Refresh();
        return true;
    }

    /// <summary>Whether <paramref name="path"/> is a picture of the current filter inside the current root.</summary>
    public bool IsPickable(string path)
    {
        if (string.IsNullOrEmpty(path)) return false;
        var full = Resolve(path);
        return File.Exists(full) && IsInsideRoot(full) && Filter.Matches(full);
    }

    public void Refresh()
    {
        _entries.Clear();
        if (CurrentRoot is null) return;
        var folders = new List<BrowseEntry>();
        var files = new List<BrowseEntry>();
        var options = new EnumerationOptions
        {
            IgnoreInaccessible = true,
            AttributesToSkip = FileAttributes.Hidden | FileAttributes.System,
            RecurseSubdirectories = false,
            ReturnSpecialDirectories = false,
        };
        try
        {
            foreach (var path in Directory.EnumerateFileSystemEntries(CurrentFolder, "*", options))
            {
                if (folders.Count + files.Count >= MaxEntries) break;
                var name = Path.GetFileName(path);
                if (name.StartsWith('.')) continue;
                var resolved = Resolve(path);
                if (!IsInsideRoot(resolved)) continue;
                if (Directory.Exists(resolved)) folders.Add(new BrowseEntry(name, path, true));
                else if (Filter.Matches(name) && File.Exists(resolved)) files.Add(new BrowseEntry(name, path, false));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // An unreadable folder shows empty.
        }
        _entries.AddRange(folders.OrderBy(f => f.Name, NaturalNameComparer.Instance));
        _entries.AddRange(files.OrderBy(f => f.Name, NaturalNameComparer.Instance));
    }

    private bool IsInsideRoot(string fullPath)
    {
        if (CurrentRoot is null) return false;
        var root = Path.TrimEndingDirectorySeparator(CurrentRoot.Path);
        var p = Path.TrimEndingDirectorySeparator(fullPath);
        var cmp = OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        return string.Equals(p, root, cmp) || p.StartsWith(root + Path.DirectorySeparatorChar, cmp);
    }

    private static bool SamePath(string a, string b) =>
        string.Equals(Path.TrimEndingDirectorySeparator(a), Path.TrimEndingDirectorySeparator(b),
            OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal);

    /// <summary>The full path with every link on the way followed.</summary>
    internal static string Resolve(string path)
    {
        var full = Path.GetFullPath(path);
        try
        {
            // Resolve links segment by segment from the top, so a link anywhere on the way counts.
            var root = Path.GetPathRoot(full) ?? "";
            var segments = full[root.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries);
            var resolved = root;
            foreach (var segment in segments)
            {
                var next = Path.Combine(resolved, segment);
                FileSystemInfo info = Directory.Exists(next) ? new DirectoryInfo(next) : new FileInfo(next);
                if (info.LinkTarget is not null)
                {
                    var target = info.ResolveLinkTarget(returnFinalTarget: true);
                    next = target is null ? next : Path.GetFullPath(target.FullName);
                }
                resolved = next;
            }
            return resolved;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return full;
        }
    }

    /// <summary>The user's Pictures folder (the desktop's user-dirs on Linux) and the home folder.</summary>
    public static IReadOnlyList<BrowseRoot> DefaultRoots()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var roots = new List<BrowseRoot>();
        var pictures = Sharing.UserFolders.Pictures();
        if (!SamePath(pictures, home) && Directory.Exists(pictures)) roots.Add(new BrowseRoot("Pictures", pictures));
        if (!string.IsNullOrEmpty(home) && Directory.Exists(home)) roots.Add(new BrowseRoot("Home", home));
        return roots;
    }
}

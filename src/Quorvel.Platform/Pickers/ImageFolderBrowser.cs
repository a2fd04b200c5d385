namespace Quorvel.Platform.Pickers;

/// <summary>
/// The in-app picker's model: the folders and picture files of one folder at a time, the places listed at its
/// side (Pictures, Home, Desktop, Downloads, mounted drives) and a way up from any folder to the file system's
/// top, as a desktop file dialog has. Folders are shown with links followed; hidden entries are left out. Two
/// filters: every picture the app reads first, then the kind the pick asked for.
/// </summary>
public sealed class ImageFolderBrowser
{
    /// <summary>Most entries listed for one folder.</summary>
    public const int MaxEntries = 5000;

    private readonly List<BrowseEntry> _entries = new();
    private bool _showAll;

    /// <param name="roots">The places listed at the side; the first one is where it opens.</param>
    /// <param name="requested">The kind of picture the pick asked for: the second filter.</param>
    /// <param name="allImages">The first filter, every picture the app reads (its label in the user's language).</param>
    /// <param name="showAllImages">Starts on the first filter; false when the asked-for kind was chosen last time.</param>
    public ImageFolderBrowser(IReadOnlyList<BrowseRoot> roots, ImageFileFilter requested, ImageFileFilter? allImages = null, bool showAllImages = true)
    {
        ArgumentNullException.ThrowIfNull(roots);
        Roots = roots.Where(r => Directory.Exists(r.Path)).Select(r => r with { Path = Resolve(r.Path) }).ToList();
        RequestedFilter = requested ?? throw new ArgumentNullException(nameof(requested));
        AllImagesFilter = allImages ?? ImageFileFilter.AllImages;
        _showAll = showAllImages;
        if (Roots.Count > 0) Go(Roots[0].Path);
    }

    public IReadOnlyList<BrowseRoot> Roots { get; }

    /// <summary>The place the current folder lies in (the nearest one), or null for a folder beyond them all.</summary>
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

    /// <summary>The filters in the order they are offered: all pictures, then the asked-for kind (just one when that is all pictures).</summary>
    public IReadOnlyList<ImageFileFilter> Filters => RequestedFilter.IsAll ? [AllImagesFilter] : [AllImagesFilter, RequestedFilter];

    /// <summary>Folders first, then pictures, each in natural name order (2 before 10).</summary>
    public IReadOnlyList<BrowseEntry> Entries => _entries;

    /// <summary>Where the current folder is, for a title line: inside a place "Pictures / Holidays", elsewhere its full path.</summary>
    public string Location
    {
        get
        {
            if (CurrentFolder.Length == 0) return "";
            if (CurrentRoot is null) return CurrentFolder;
            var rel = Path.GetRelativePath(CurrentRoot.Path, CurrentFolder);
            return rel == "." ? CurrentRoot.Label : CurrentRoot.Label + " / " + rel.Replace(Path.DirectorySeparatorChar, '/').Replace("/", " / ");
        }
    }

    /// <summary>Every folder but the file system's top has one above it.</summary>
    public bool CanGoUp => CurrentFolder.Length > 0 && Path.GetDirectoryName(Path.TrimEndingDirectorySeparator(CurrentFolder)) is not null;

    public void OpenRoot(BrowseRoot root)
    {
        ArgumentNullException.ThrowIfNull(root);
        if (!Roots.Contains(root)) return;
        Go(root.Path);
    }

    public void GoUp()
    {
        if (!CanGoUp) return;
        var parent = Path.GetDirectoryName(Path.TrimEndingDirectorySeparator(CurrentFolder));
        if (parent is null || !Directory.Exists(parent)) return;
        Go(parent);
    }

    /// <summary>Enters a folder entry; false for a picture (the caller picks it) or a folder that left the root.</summary>
    public bool Open(BrowseEntry entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        if (!entry.IsFolder) return false;
        var target = Resolve(entry.FullPath);
        if (!Directory.Exists(target)) return false;
        Go(target);
        return true;
    }

    private void Go(string folder)
    {
        CurrentFolder = Resolve(folder);
        CurrentRoot = Roots.Where(r => IsInside(CurrentFolder, r.Path)).MaxBy(r => r.Path.Length);
        Refresh();
    }

    /// <summary>Whether <paramref name="path"/> is a picture file of the current filter.</summary>
    public bool IsPickable(string path)
    {
        if (string.IsNullOrEmpty(path)) return false;
        var full = Resolve(path);
        return File.Exists(full) && Filter.Matches(full);
    }

    public void Refresh()
    {
        _entries.Clear();
        if (CurrentFolder.Length == 0) return;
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

    private static bool IsInside(string fullPath, string folder)
    {
        var root = Path.TrimEndingDirectorySeparator(folder);
        var p = Path.TrimEndingDirectorySeparator(fullPath);
        var cmp = OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        return string.Equals(p, root, cmp) || p.StartsWith(root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar, cmp);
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

    /// <summary>
    /// The places a desktop dialog lists: the user's Pictures, Home, Desktop and Downloads folders (the desktop's
    /// user-dirs on Linux), then the mounted drives; each once, only those that are there.
    /// </summary>
    public static IReadOnlyList<BrowseRoot> DefaultRoots() => Places(
        Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), Sharing.UserFolders.Pictures(), Sharing.UserFolders.Desktop(),
        Sharing.UserFolders.Downloads(), MountedDrives(Environment.UserName));

    /// <summary>The places from these folders, in this order, leaving out those missing and repeats (Desktop set to the home folder).</summary>
    public static IReadOnlyList<BrowseRoot> Places(string home, string pictures, string desktop, string downloads, IEnumerable<BrowseRoot> drives)
    {
        ArgumentNullException.ThrowIfNull(drives);
        var places = new List<BrowseRoot>();
        void Add(string label, string path)
        {
            if (string.IsNullOrEmpty(path) || !Directory.Exists(path) || places.Any(p => SamePath(p.Path, path))) return;
            places.Add(new BrowseRoot(label, path));
        }
        Add("Pictures", pictures);
        Add("Home", home);
        Add("Desktop", desktop);
        Add("Downloads", downloads);
        foreach (var d in drives) Add(d.Label, d.Path);
        return places;
    }

    /// <summary>Most drives listed.</summary>
    public const int MaxDrives = 4;

    /// <summary>
    /// The drives mounted where desktops put them: /media/USER/*, /run/media/USER/* and /mnt/*, named after their
    /// folders; on Windows the ready fixed and removable drives.
    /// </summary>
    public static IReadOnlyList<BrowseRoot> MountedDrives(string user)
    {
        var drives = new List<BrowseRoot>();
        try
        {
            if (OperatingSystem.IsWindows())
            {
                foreach (var d in DriveInfo.GetDrives())
                    if (d.IsReady && d.DriveType is DriveType.Fixed or DriveType.Removable)
                        drives.Add(new BrowseRoot(d.Name.TrimEnd('\\'), d.RootDirectory.FullName));
            }
            else
            {
                foreach (var parent in new[] { Path.Combine("/media", user), Path.Combine("/run/media", user), "/mnt" })
                    if (Directory.Exists(parent))
                        foreach (var dir in Directory.EnumerateDirectories(parent).Order(StringComparer.Ordinal))
                            if (!Path.GetFileName(dir).StartsWith('.')) drives.Add(new BrowseRoot(Path.GetFileName(dir), dir));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A drive that can't be listed is left out.
        }
        return drives.Take(MaxDrives).ToList();
    }
}

namespace Quorvel.AdServer.Storage;

/// <summary>The data folder holds the makers' key and every install's device id: it and the files the
/// server makes in it are the owner's only (0700 and 0600), whatever the umask.</summary>
public static class DataFolder
{
    private const UnixFileMode OwnerOnlyFolder = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    private const UnixFileMode OwnerOnlyFile = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>Creates the folder (and missing parents) for the owner only; an existing folder is left as its owner set it.</summary>
    public static void Create(string dir)
    {
        if (OperatingSystem.IsWindows()) Directory.CreateDirectory(dir);
        else Directory.CreateDirectory(dir, OwnerOnlyFolder);
    }

    /// <summary>Options for a new file readable and writable by the owner only.</summary>
    public static FileStreamOptions NewPrivateFile(FileMode mode = FileMode.CreateNew)
    {
        var options = new FileStreamOptions { Mode = mode, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = OwnerOnlyFile;
        return options;
    }

    /// <summary>Makes an empty file for the owner only unless it is there already (SQLite then opens it
    /// as a new database, and gives its -wal and -shm files the same mode).</summary>
    public static void EnsurePrivateFile(string path)
    {
        try
        {
            using var _ = new FileStream(path, NewPrivateFile());
        }
        catch (IOException) when (File.Exists(path))
        {
            // There already, or made by another instance starting at the same moment.
        }
    }
}

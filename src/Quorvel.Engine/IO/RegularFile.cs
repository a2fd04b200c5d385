using System.Runtime.InteropServices;

namespace Quorvel.Engine.IO;

/// <summary>
/// Reads of files that outside input names (photos, settings, config): only regular files are opened, because a
/// FIFO blocks open() until a writer comes and a device never ends; reads stop at a byte cap counted as the bytes
/// arrive, because a device or a growing file reports a length that says nothing.
/// </summary>
public static partial class RegularFile
{
    /// <summary>Throws <see cref="FileNotFoundException"/> when nothing is there, <see cref="IOException"/> when it is not a regular file.</summary>
    public static void Check(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (path.Length == 0 || path.Contains('\0')) throw new FileNotFoundException("not a valid file path", path);
        switch (TypeOf(path))
        {
            case FileKind.Missing: throw new FileNotFoundException("file not found", path);
            case FileKind.Other: throw new IOException("not a regular file (a pipe, device or folder)");
        }
    }

    /// <summary>True when <paramref name="path"/> names a regular file (through symlinks).</summary>
    public static bool IsRegular(string path) =>
        !string.IsNullOrEmpty(path) && !path.Contains('\0') && TypeOf(path) == FileKind.Regular;

    /// <summary>The whole file, after <see cref="Check"/>; <see cref="IOException"/> when it holds more than <paramref name="maxBytes"/>.</summary>
    public static byte[] ReadAllBytes(string path, long maxBytes)
    {
        Check(path);
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.SequentialScan);
        long reported = stream.CanSeek ? stream.Length : 0;
        if (reported > maxBytes) throw TooLarge(maxBytes);
        var first = new byte[reported];
        int got = stream.ReadAtLeast(first, first.Length, throwOnEndOfStream: false);
        Span<byte> probe = stackalloc byte[1];
        if (got == first.Length && stream.Read(probe) == 0) return first;

        // Shorter or longer than reported: go on counting what really arrives.
        using var rest = new MemoryStream();
        rest.Write(first, 0, got);
        if (got == first.Length) rest.Write(probe);
        var buffer = new byte[81920];
        int n;
        while ((n = stream.Read(buffer)) > 0)
        {
            if (rest.Length + n > maxBytes) throw TooLarge(maxBytes);
            rest.Write(buffer, 0, n);
        }
        if (rest.Length > maxBytes) throw TooLarge(maxBytes);
        return rest.ToArray();
    }

    private static IOException TooLarge(long maxBytes) => new($"file holds more than the {maxBytes} bytes allowed");

    private enum FileKind { Missing, Regular, Other }

    private static FileKind TypeOf(string path)
    {
        if (OperatingSystem.IsLinux() && StatxMode(path) is { } mode)
        {
            if (mode < 0) return FileKind.Missing;
            return (mode & S_IFMT) == S_IFREG ? FileKind.Regular : FileKind.Other;
        }
        // Elsewhere the runtime's own view: folders are told apart, devices are not.
        if (Directory.Exists(path)) return FileKind.Other;
        return File.Exists(path) ? FileKind.Regular : FileKind.Missing;
    }

    private const int S_IFMT = 0xF000;
    private const int S_IFREG = 0x8000;
    private const int AtFdCwd = -100;
    private const uint StatxType = 0x1;

    /// <summary>The file's mode bits through symlinks, -1 when nothing is there, null when statx is not available.</summary>
    private static unsafe int? StatxMode(string path)
    {
        // statx's buffer has the same layout on every Linux architecture; stx_mode is the u16 at offset 28.
        byte* buffer = stackalloc byte[256];
        try
        {
            if (Statx(AtFdCwd, path, 0, StatxType, buffer) == 0) return *(ushort*)(buffer + 28);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
        int errno = Marshal.GetLastPInvokeError();
        return errno is 2 or 20 ? -1 : null; // ENOENT, ENOTDIR
    }

    [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static unsafe partial int Statx(int dirfd, string path, int flags, uint mask, byte* buffer);
}

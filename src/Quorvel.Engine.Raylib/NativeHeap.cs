using System.Runtime.InteropServices;

namespace Quorvel.Engine.Raylib;

/// <summary>
/// The C heap the window's libraries share (the GL driver's textures and buffers among them). Freeing a
/// block does not give its pages back to the system; <see cref="Trim"/> does, for every free page of every arena.
/// </summary>
internal static partial class NativeHeap
{
    private static bool s_unavailable = !OperatingSystem.IsLinux();

    /// <summary>Gives the free pages back (glibc's malloc_trim); nothing where the C library has no such call.</summary>
    public static void Trim()
    {
        if (s_unavailable) return;
        try
        {
            _ = malloc_trim(0);
        }
        catch (EntryPointNotFoundException)
        {
            // musl and other C libraries: their heaps return pages on their own.
            s_unavailable = true;
        }
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int malloc_trim(nuint pad);
}

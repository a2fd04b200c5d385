namespace Quorvel.Platform.Sharing;

/// <summary>Puts a video where the user keeps their videos.</summary>
public interface IGalleryWriter
{
    /// <summary>
    /// Saves the video at <paramref name="path"/> to the gallery, in <paramref name="album"/> (empty:
    /// the gallery itself), under a new name. With <paramref name="copy"/> the original stays.
    /// Completes with the saved file's path; faults with an <see cref="IOException"/> when it could not be saved.
    /// </summary>
    Task<string> SaveVideoAsync(string path, string album, bool copy, CancellationToken cancellationToken = default);
}

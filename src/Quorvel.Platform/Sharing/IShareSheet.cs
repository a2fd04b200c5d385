namespace Quorvel.Platform.Sharing;

/// <summary>Offers a file to the user's other apps. Reports nothing back.</summary>
public interface IShareSheet
{
    /// <summary>Shows the ways to share the file at <paramref name="path"/>.</summary>
    void Share(string path);
}

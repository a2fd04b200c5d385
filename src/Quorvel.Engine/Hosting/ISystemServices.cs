namespace Quorvel.Engine.Hosting;

/// <summary>The desktop around the app: clipboard and opening links or files.</summary>
public interface ISystemServices
{
    string ClipboardText { get; set; }

    /// <summary>Opens a link (or file) with the system's handler.</summary>
    void OpenUrl(string url);
}

namespace Quorvel.Engine.Hosting;

/// <summary>Remembers what was asked instead of doing it; for tests and scripted runs.</summary>
public sealed class RecordingSystemServices : ISystemServices
{
    public string ClipboardText { get; set; } = "";
    public List<string> OpenedUrls { get; } = new();
    public void OpenUrl(string url) => OpenedUrls.Add(url);
}

namespace Quorvel.Platform.Pickers;

/// <summary>A folder or picture file shown by the in-app picker.</summary>
public sealed record BrowseEntry(string Name, string FullPath, bool IsFolder);

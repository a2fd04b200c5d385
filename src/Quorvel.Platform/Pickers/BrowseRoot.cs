namespace Quorvel.Platform.Pickers;

/// <summary>A place the in-app picker starts from and never leaves (the Pictures folder, the home folder).</summary>
public sealed record BrowseRoot(string Label, string Path);

namespace Quorvel.Platform.Pickers;

/// <summary>A place the in-app picker lists at its side (the Pictures folder, the home folder, a drive); the first is where it opens.</summary>
public sealed record BrowseRoot(string Label, string Path);

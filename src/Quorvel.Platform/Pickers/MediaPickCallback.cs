namespace Quorvel.Platform.Pickers;

/// <summary>Receives, on the main thread, the path of the picked or taken picture, or null when there is none.</summary>
public delegate void MediaPickCallback(string? path);

namespace Quorvel.Platform.Sharing;

/// <summary>What "copy file" managed to put on the clipboard.</summary>
public enum ClipboardCopy
{
    /// <summary>Nothing: the file is gone or the clipboard could not be reached.</summary>
    Failed,

    /// <summary>The file itself (a uri-list), so file managers and chat apps paste the file.</summary>
    File,

    /// <summary>Only the file's address as text (no clipboard tool for files on this desktop).</summary>
    Address,
}

namespace Quorvel.Platform.Pickers;

/// <summary>The desktop's own file dialog programs the gallery picker can drive.</summary>
public enum NativeDialogKind
{
    None,
    Zenity,
    KDialog,
    AppleScript,
    PowerShell,
}

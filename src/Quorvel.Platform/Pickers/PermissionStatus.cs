namespace Quorvel.Platform.Pickers;

/// <summary>A picker's answer to a permission request.</summary>
public enum PermissionStatus
{
    Denied,
    Granted,
    ShouldAsk,
}

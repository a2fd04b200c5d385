namespace Quorvel.Platform.Faces;

/// <summary>Where the face and eye cascades of the system's OpenCV data are.</summary>
public static class CascadeFolder
{
    public const string FaceCascade = "haarcascade_frontalface_default.xml";
    public const string EyeCascade = "haarcascade_eye.xml";
    public const string SmileCascade = "haarcascade_smile.xml";

    /// <summary>Folders tried when no setting names one: Debian's opencv-data and older layouts.</summary>
    public static readonly string[] Defaults =
    [
        "/usr/share/opencv4/haarcascades",
        "/usr/share/opencv/haarcascades",
        "/usr/local/share/opencv4/haarcascades",
    ];

    /// <summary>The first folder holding both cascades: <paramref name="setting"/> when given, else the defaults; null when none does.</summary>
    public static string? Find(string? setting)
    {
        IEnumerable<string> candidates = string.IsNullOrWhiteSpace(setting) ? Defaults : [setting];
        foreach (var dir in candidates)
            if (File.Exists(Path.Combine(dir, FaceCascade)) && File.Exists(Path.Combine(dir, EyeCascade))) return dir;
        return null;
    }
}

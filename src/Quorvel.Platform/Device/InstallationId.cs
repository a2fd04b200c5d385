using System.Security.Cryptography;

namespace Quorvel.Platform.Device;

/// <summary>A random id made on the first run and kept in the data folder; the same on every later run.</summary>
public static class InstallationId
{
    public const string FileName = "installation-id";

    /// <summary>Reads the kept id, or makes and keeps a new one; throws when the folder can't be read or written.</summary>
    public static string ReadOrCreate(string dataFolder)
    {
        var path = Path.Combine(dataFolder, FileName);
        if (File.Exists(path))
        {
            var kept = File.ReadAllText(path).Trim();
            if (IsWellFormed(kept)) return kept;
        }
        var id = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        Directory.CreateDirectory(dataFolder);
        var tmp = path + ".tmp";
        File.WriteAllText(tmp, id);
        File.Move(tmp, path, overwrite: true);
        return id;
    }

    private static bool IsWellFormed(string s) => s.Length == 32 && s.All(char.IsAsciiHexDigitLower);
}

using Quorvel.Engine.Core;

namespace Quorvel.App.Ads.House;

/// <summary>
/// Pages that ship in the app's assets: an address that names one is resolved inside the assets folder
/// only (no "..", no absolute path, no scheme), and the file is copied under the same name into a
/// folder of the data folder, from where the page view loads it.
/// </summary>
public static class AssetPages
{
    /// <summary>The asset file inside <see cref="Game.AssetsFolder"/>, or null (logged) for a name that leaves it.</summary>
    public static string? Resolve(Game game, string name)
    {
        var root = Path.GetFullPath(game.AssetsFolder);
        var full = Inside(root, name);
        if (full is null) game.Log.Error("aaa AssetPages-1: refused an asset page outside the assets folder: " + name);
        return full;
    }

    /// <summary>Copies the asset <paramref name="name"/> into <paramref name="destination"/>; the copy's path, or null when there is none.</summary>
    public static string? CopyToData(Game game, string destination, string name)
    {
        var source = Resolve(game, name);
        if (source is null || !File.Exists(source)) return null;
        var target = Inside(Path.GetFullPath(destination), name);
        if (target is null) return null;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(source, target, overwrite: true);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            game.Log.Error("aaa AssetPages-2: could not copy " + name + ": " + e.Message);
            return null;
        }
    }

    /// <summary>The path of <paramref name="name"/> under <paramref name="root"/>, or null when it would lie elsewhere.</summary>
    internal static string? Inside(string root, string name)
    {
        if (string.IsNullOrWhiteSpace(name) || name.Contains(':') || Path.IsPathRooted(name) || name.StartsWith('\\')) return null;
        var parts = name.Split('/', '\\');
        if (parts.Any(p => p == "..")) return null;
        var full = Path.GetFullPath(Path.Combine(root, name));
        var prefix = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        return full.StartsWith(prefix, StringComparison.Ordinal) ? full : null;
    }
}

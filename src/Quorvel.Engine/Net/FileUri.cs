using System.Text;

namespace Quorvel.Engine.Net;

/// <summary>file:// addresses of local paths, percent-encoded so any file name survives a uri-list or a request.</summary>
public static class FileUri
{
    /// <summary>The address of an absolute path: "file://" and the UTF-8 path with every byte but the unreserved ones and '/' encoded.</summary>
    public static string FromPath(string path)
    {
        var full = Path.GetFullPath(path);
        if (OperatingSystem.IsWindows())
        {
            full = "/" + full.Replace('\\', '/');
        }
        var sb = new StringBuilder("file://", full.Length + 16);
        foreach (var b in Encoding.UTF8.GetBytes(full))
        {
            var c = (char)b;
            if (char.IsAsciiLetterOrDigit(c) || c is '-' or '.' or '_' or '~' or '/')
            {
                sb.Append(c);
            }
            else
            {
                sb.Append('%').Append(b.ToString("X2", System.Globalization.CultureInfo.InvariantCulture));
            }
        }
        return sb.ToString();
    }

    /// <summary>The local path of a file:// address, unescaped once.</summary>
    public static string ToPath(string url)
    {
        var path = Uri.UnescapeDataString(url["file://".Length..]);
        // "file:///C:/x" names "C:/x" on Windows.
        if (OperatingSystem.IsWindows() && path.Length > 2 && path[0] == '/' && path[2] == ':') path = path[1..];
        return path;
    }
}

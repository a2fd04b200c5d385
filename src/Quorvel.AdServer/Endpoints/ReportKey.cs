using System.Security.Cryptography;
using System.Text;

// The root namespace: embedders and their tests name the key's header.
namespace Quorvel.AdServer;

/// <summary>The makers' key: it opens the report page and the exchange's settings and request list.</summary>
public sealed class ReportKey
{
    public const string HeaderName = "X-Quorvel-Key";
    private readonly byte[] _hash;

    public ReportKey(string key)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(key);
        Value = key;
        _hash = SHA256.HashData(Encoding.UTF8.GetBytes(key));
    }

    /// <summary>The key itself; handed to whoever started the server, never logged.</summary>
    public string Value { get; }

    /// <summary>Whether the request carries the key: header <see cref="HeaderName"/>, or the password of
    /// HTTP Basic authentication (so a browser can open the report page).</summary>
    public bool IsIn(HttpRequest request)
    {
        var header = request.Headers[HeaderName].ToString();
        if (header.Length > 0) return Matches(header);
        var auth = request.Headers.Authorization.ToString();
        if (!auth.StartsWith("Basic ", StringComparison.OrdinalIgnoreCase)) return false;
        try
        {
            var pair = Encoding.UTF8.GetString(Convert.FromBase64String(auth[6..].Trim()));
            int colon = pair.IndexOf(':', StringComparison.Ordinal);
            return colon >= 0 && Matches(pair[(colon + 1)..]);
        }
        catch (FormatException)
        {
            return false;
        }
    }

    /// <summary>Compares hashes so the time taken says nothing about the key or its length.</summary>
    public bool Matches(string candidate) =>
        CryptographicOperations.FixedTimeEquals(_hash, SHA256.HashData(Encoding.UTF8.GetBytes(candidate)));
}

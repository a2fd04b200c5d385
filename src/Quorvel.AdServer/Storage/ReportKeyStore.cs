using System.Security.Cryptography;
using System.Text;
using Dapper;

namespace Quorvel.AdServer.Storage;

/// <summary>Where the makers' key lives when none is given: a file in the data folder (SQLite), or one
/// row of the database that every instance on it reads (PostgreSQL). Made random once, then kept.</summary>
public static class ReportKeyStore
{
    public const int MinLength = 16;
    public const string FileName = "report.key";
    private const string SettingName = "report_key";

    public static string NewKey() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(24));

    /// <summary>The key kept in the data folder, made (readable by the owner only) the first time.</summary>
    public static string FromDataFolder(string dataDir)
    {
        var path = Path.Combine(dataDir, FileName);
        if (File.Exists(path)) return Checked(File.ReadAllText(path).Trim(), path + " (delete it and a new key is made)");
        var key = NewKey();
        var tmp = $"{path}.{Guid.NewGuid():N}.tmp";
        using (var w = new StreamWriter(tmp, Encoding.ASCII, DataFolder.NewPrivateFile())) w.Write(key);
        try
        {
            File.Move(tmp, path, overwrite: false);
            return key;
        }
        catch (IOException) when (File.Exists(path))
        {
            // Another instance on the same folder made it first: everyone uses that one.
            File.Delete(tmp);
            return Checked(File.ReadAllText(path).Trim(), path);
        }
    }

    /// <summary>The key stored in the database; the first instance to ask stores a new one, the others read it.</summary>
    public static async Task<string> FromDatabaseAsync(Database db, CancellationToken ct)
    {
        var key = await db.WriteAsync(async c =>
        {
            await c.ExecuteAsync("INSERT INTO server_settings (name, value) VALUES (@name, @value) ON CONFLICT (name) DO NOTHING",
                new { name = SettingName, value = NewKey() });
            return await c.ExecuteScalarAsync<string>("SELECT value FROM server_settings WHERE name = @name", new { name = SettingName });
        }, ct);
        return Checked(key ?? "", "the database's server_settings row 'report_key'");
    }

    /// <summary>Why a key cannot be used (empty, or too short to resist guessing), or null when it can.</summary>
    public static string? Problem(string key, string where) =>
        key.Length == 0 ? $"{where} is empty"
        : key.Length < MinLength ? $"{where} holds a key of {key.Length} characters; the report key needs at least {MinLength}"
        : null;

    private static string Checked(string key, string where) =>
        Problem(key, where) is { } problem ? throw new InvalidDataException(problem) : key;
}

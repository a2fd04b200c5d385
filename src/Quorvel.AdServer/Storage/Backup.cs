using Dapper;

namespace Quorvel.AdServer.Storage;

/// <summary>A copy of the SQLite database taken while it serves: VACUUM INTO reads one consistent
/// snapshot (WAL readers never block the writer) and writes a compact new file.</summary>
public static class Backup
{
    public static async Task WriteAsync(Database db, string file, CancellationToken ct)
    {
        if (db.Dialect != Dialect.Sqlite) throw new ArgumentException("--backup is for SQLite; back PostgreSQL up with pg_dump");
        var full = Path.GetFullPath(file);
        if (File.Exists(full) && new FileInfo(full).Length > 0) throw new ArgumentException($"--backup {file}: the file exists already");
        // VACUUM INTO takes an empty file as its target: made first, it is the owner's only.
        DataFolder.EnsurePrivateFile(full);
        await db.ReadAsync(c => c.ExecuteAsync("VACUUM INTO @full", new { full }), ct);
    }
}

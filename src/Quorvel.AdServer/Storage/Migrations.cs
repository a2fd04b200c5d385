/*
 * Brings a database's schema up to date from an ordered list of SQL scripts, and records each
 * finished script's number in schema_migrations so that later starts skip it. ApplyAsync drives it
 * on one connection and one transaction: it reads the recorded numbers, runs the missing steps as
 * Statements cuts them up, then lets SampleData import before the commit. A failure on the way
 * leaves the database as it was, and the next start tries the same steps again. The install,
 * report key and retention code uses tables made here, so ApplyAsync has to finish before they
 * run.
 */
using System.Data.Common;
using Dapper;

namespace Quorvel.AdServer.Storage;

/// <summary>
/// The schema as numbered steps, applied in order at start, each once. The text is shared by both
/// databases; "{id}" stands for an auto-numbered key, the one phrase they spell differently.
/// </summary>
public static class Migrations
{
    /// <summary>Arbitrary number naming the lock instances take on PostgreSQL while they migrate.</summary>
    private const long PostgresLockId = 7_112_026;

    /// <summary>
    /// List order is execution order; nothing sorts by version. A database that has recorded a
    /// number never runs that step again, so editing its text changes new databases only: a schema
    /// change needs a new step at the end with an unused number. A repeated number would run twice
    /// on a new database and break the primary key of schema_migrations, undoing the whole start.
    /// </summary>
    public static readonly IReadOnlyList<(int Version, string Sql)> Steps =
    [
        (1, """
            CREATE TABLE apps (
                id INTEGER PRIMARY KEY,
                nombre TEXT NOT NULL,
                tiempo_entre_inter INTEGER NOT NULL,
                tiempos_entre_inters TEXT,
                categories TEXT,
                store_url TEXT NOT NULL DEFAULT ''
            );
            CREATE TABLE placements (
                app_id INTEGER NOT NULL REFERENCES apps(id),
                position INTEGER NOT NULL,
                id_ubicacion TEXT NOT NULL,
                nombre_ubicacion TEXT NOT NULL,
                resolucion TEXT NOT NULL,
                orden_redes TEXT,
                descripcion TEXT NOT NULL,
                ignorar_tiempos INTEGER NOT NULL,
                PRIMARY KEY (app_id, position)
            );
            CREATE TABLE campaigns (
                id TEXT PRIMARY KEY,
                app_id INTEGER NOT NULL,
                nombre TEXT NOT NULL,
                active INTEGER NOT NULL,
                position INTEGER NOT NULL
            );
            CREATE TABLE campaign_countries (
                campaign_id TEXT NOT NULL REFERENCES campaigns(id),
                country TEXT NOT NULL,
                PRIMARY KEY (campaign_id, country)
            );
            CREATE TABLE campaign_categories (
                campaign_id TEXT NOT NULL REFERENCES campaigns(id),
                category TEXT NOT NULL,
                PRIMARY KEY (campaign_id, category)
            );
            CREATE TABLE creatives (
                id TEXT PRIMARY KEY,
                campaign_id TEXT NOT NULL REFERENCES campaigns(id),
                position INTEGER NOT NULL,
                tipo TEXT NOT NULL,
                plataforma TEXT NOT NULL,
                page TEXT NOT NULL
            );
            CREATE TABLE installs (
                app_id INTEGER NOT NULL,
                device TEXT NOT NULL,
                app_name TEXT NOT NULL,
                platform TEXT NOT NULL,
                country TEXT NOT NULL,
                language TEXT NOT NULL,
                version TEXT NOT NULL,
                first_seen BIGINT NOT NULL,
                last_seen BIGINT NOT NULL,
                seen_count INTEGER NOT NULL,
                PRIMARY KEY (app_id, device)
            );
            CREATE TABLE page_events (
                id {id},
                kind TEXT NOT NULL,
                app_origen TEXT NOT NULL,
                version_app TEXT NOT NULL,
                app_destino TEXT NOT NULL,
                id_ubicacion TEXT NOT NULL,
                id_recurso TEXT NOT NULL,
                id_campanya TEXT NOT NULL,
                idioma TEXT NOT NULL,
                pais TEXT NOT NULL,
                plataforma TEXT NOT NULL,
                id_dispositivo TEXT NOT NULL,
                at BIGINT NOT NULL
            );
            CREATE INDEX page_events_creative ON page_events (id_campanya, id_recurso);
            CREATE TABLE exchange_settings (
                network TEXT NOT NULL,
                format TEXT NOT NULL,
                fill_rate DOUBLE PRECISION NOT NULL,
                latency_ms INTEGER NOT NULL,
                failure_rate DOUBLE PRECISION NOT NULL,
                PRIMARY KEY (network, format)
            );
            CREATE TABLE exchange_requests (
                id {id},
                network TEXT NOT NULL,
                format TEXT NOT NULL,
                unit TEXT NOT NULL,
                extras TEXT NOT NULL,
                npa INTEGER NOT NULL,
                outcome TEXT NOT NULL,
                creative_id TEXT NOT NULL,
                at BIGINT NOT NULL
            );
            CREATE INDEX exchange_requests_network ON exchange_requests (network, id);
            """),
        (2, """
            CREATE TABLE social_events (
                id {id},
                app TEXT NOT NULL,
                event TEXT NOT NULL,
                value DOUBLE PRECISION NOT NULL,
                at BIGINT NOT NULL
            );
            """),
        (3, """
            CREATE TABLE server_settings (
                name TEXT PRIMARY KEY,
                value TEXT NOT NULL
            );
            """),
    ];

    /// <summary>Brings the schema up to date and fills an empty database with the sample data, all in one
    /// transaction: instances (or apps) starting together on one database take turns.</summary>
    public static async Task ApplyAsync(Database db, string sampleDir, CancellationToken ct)
    {
        await using var c = await db.OpenAsync(ct);
        // SQLite's transactions here take the write lock at once; PostgreSQL's need the advisory lock.
        await using var tx = await c.BeginTransactionAsync(ct);
        // Comes before schema_migrations is touched, so an instance that waited here then reads
        // the numbers the previous one committed. The lock belongs to the transaction and ends
        // with its commit or rollback, so there is no unlock call.
        if (db.Dialect == Dialect.Postgres) await c.ExecuteAsync("SELECT pg_advisory_xact_lock(@id)", new { id = PostgresLockId }, tx);
        // Kept out of Steps because the numbers must be readable before any step is chosen, and it
        // runs on every start, hence IF NOT EXISTS.
        await c.ExecuteAsync("CREATE TABLE IF NOT EXISTS schema_migrations (version INTEGER PRIMARY KEY, applied_at BIGINT NOT NULL)", transaction: tx);
        var applied = (await c.QueryAsync<long>("SELECT version FROM schema_migrations", transaction: tx)).ToHashSet();
        foreach (var (version, sql) in Steps)
        {
            // Looks up each number instead of comparing with the highest: with 1 and 3 recorded,
            // step 2 would still run.
            if (applied.Contains(version)) continue;
            foreach (var statement in Statements(sql, db.Dialect))
                await c.ExecuteAsync(statement, transaction: tx);
            // Shares the transaction with the step's own statements, so a number is never stored
            // without its tables.
            await c.ExecuteAsync("INSERT INTO schema_migrations (version, applied_at) VALUES (@version, @at)",
                new { version, at = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() }, tx);
        }
        // Needs the tables from the steps above, and gets the same transaction so that its rows
        // commit together with the schema.
        await SampleData.ImportIfEmptyAsync(c, tx, sampleDir);
        await tx.CommitAsync(ct);
    }

    private static IEnumerable<string> Statements(string sql, Dialect dialect)
    {
        // Both phrases include PRIMARY KEY, so a table using the placeholder must not declare
        // another key.
        var id = dialect == Dialect.Postgres ? "BIGINT GENERATED BY DEFAULT AS IDENTITY PRIMARY KEY" : "INTEGER PRIMARY KEY";
        // Cuts at every semicolon, so a step's text cannot hold one inside a literal, comment or
        // trigger body. Step 1 yields 12 statements, ten tables and two indexes; the blank text
        // after its last semicolon is trimmed to nothing and dropped.
        return sql.Replace("{id}", id, StringComparison.Ordinal)
            .Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Where(s => s.Length > 0);
    }
}

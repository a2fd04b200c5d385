using System.Diagnostics;
using System.Threading.Channels;
using Npgsql;
using NpgsqlTypes;

namespace Quorvel.AdServer.Storage;

/// <summary>
/// Install registrations on PostgreSQL. They queue up, and each turn of the loop writes all that are
/// waiting with one multi-row upsert in one transaction: a burst of app starts costs one round trip and
/// one commit instead of one each. A registration's task completes after its commit; when the burst's
/// statement fails, each registration of it is written again on its own, so a failing row fails alone.
/// A few bursts are in flight at once, so the next one fills while the last is on the wire.
/// </summary>
internal sealed class PostgresInstallWriter : IAsyncDisposable
{
    private const int MaxBatch = 1024;
    private const int Lanes = 4;

    private const string UpsertMany =
        """
        INSERT INTO installs (app_id, device, app_name, platform, country, language, version, first_seen, last_seen, seen_count)
        SELECT r.app_id, r.device, r.app_name, r.platform, r.country, r.language, r.version, r.at, r.at, 1
        FROM unnest(@app_ids, @devices, @names, @platforms, @countries, @languages, @versions, @ats)
            AS r(app_id, device, app_name, platform, country, language, version, at)
        WHERE EXISTS (SELECT 1 FROM apps WHERE apps.id = r.app_id)
        ON CONFLICT (app_id, device) DO UPDATE SET last_seen = excluded.last_seen, seen_count = installs.seen_count + 1,
            app_name = excluded.app_name, platform = excluded.platform, country = excluded.country,
            language = excluded.language, version = excluded.version
        RETURNING app_id, device
        """;

    private readonly Channel<Job> _jobs = Channel.CreateUnbounded<Job>(new UnboundedChannelOptions { SingleReader = false });
    private readonly NpgsqlDataSource _source;
    private readonly StorageMetrics _metrics;
    private readonly Task[] _lanes;
    private int _waiting;

    public PostgresInstallWriter(NpgsqlDataSource source, StorageMetrics metrics)
    {
        _source = source;
        _metrics = metrics;
        _lanes = [.. Enumerable.Range(0, Lanes).Select(_ => Task.Run(RunAsync))];
    }

    /// <summary>Registrations queued and not yet taken into a burst.</summary>
    public int Waiting => Volatile.Read(ref _waiting);

    /// <summary>True once stored (new row or repeat); false when there is no such app.</summary>
    public Task<bool> RegisterAsync(InstallRegistration install, CancellationToken ct)
    {
        var job = new Job(install, ct);
        Interlocked.Increment(ref _waiting);
        if (!_jobs.Writer.TryWrite(job))
        {
            Interlocked.Decrement(ref _waiting);
            throw new ObjectDisposedException(nameof(PostgresInstallWriter));
        }
        return job.Done.Task;
    }

    public async ValueTask DisposeAsync()
    {
        _jobs.Writer.TryComplete();
        await Task.WhenAll(_lanes);
    }

    private async Task RunAsync()
    {
        var batch = new List<Job>();
        while (await _jobs.Reader.WaitToReadAsync())
        {
            batch.Clear();
            while (batch.Count < MaxBatch && _jobs.Reader.TryRead(out var job))
            {
                Interlocked.Decrement(ref _waiting);
                if (!job.CancelIfAsked()) batch.Add(job);
            }
            if (batch.Count > 0) await WriteAsync(batch);
        }
    }

    private async Task WriteAsync(List<Job> batch)
    {
        NpgsqlConnection? c = null;
        long started = Stopwatch.GetTimestamp();
        try
        {
            c = await _source.OpenConnectionAsync();
            if (await TryWriteTogetherAsync(c, batch)) return;
            foreach (var job in batch) await WriteAloneAsync(c, job);
        }
        catch (Exception e)
        {
            // The database is out of reach (or the driver failed in a way of its own): what of the burst is
            // not answered yet fails, so none of it is acknowledged (a commit cut off on the wire may still
            // have stored it; the app sends it again). Whatever it was, no request is left waiting, and the
            // lane goes on with the next burst.
            foreach (var job in batch) job.Done.TrySetException(e);
        }
        finally
        {
            if (c is not null) await c.DisposeAsync();
            _metrics.DatabaseTime("registration_burst", started);
        }
    }

    /// <summary>The whole burst in one commit; false (and nothing stored) when a row made it fail.</summary>
    private static async Task<bool> TryWriteTogetherAsync(NpgsqlConnection c, List<Job> batch)
    {
        var stored = new HashSet<(int, string)>();
        await using var tx = await c.BeginTransactionAsync();
        try
        {
            foreach (var round in Rounds(batch))
                stored.UnionWith(await UpsertAsync(c, tx, round));
            await tx.CommitAsync();
        }
        catch (Exception e) when (e is PostgresException or ArgumentException && c.State == System.Data.ConnectionState.Open)
        {
            await tx.RollbackAsync();
            return false;
        }
        foreach (var job in batch) job.Done.TrySetResult(stored.Contains(job.Key));
        return true;
    }

    private static async Task WriteAloneAsync(NpgsqlConnection c, Job job)
    {
        try
        {
            job.Done.TrySetResult((await UpsertAsync(c, null, [job])).Count > 0);
        }
        catch (Exception e) when (e is PostgresException or ArgumentException && c.State == System.Data.ConnectionState.Open)
        {
            job.Done.TrySetException(e);
        }
    }

    /// <summary>One upsert may touch a row once, so repeats of a device within a burst go in later rounds,
    /// each seeing the one before, as if they had come one after another. Each round is in key order, so
    /// instances writing overlapping bursts take the rows' locks in the same order.</summary>
    private static IEnumerable<List<Job>> Rounds(List<Job> batch)
    {
        var rest = batch;
        while (rest.Count > 0)
        {
            var seen = new HashSet<(int, string)>();
            var round = new List<Job>();
            var later = new List<Job>();
            foreach (var job in rest) (seen.Add(job.Key) ? round : later).Add(job);
            round.Sort((a, b) => a.Install.AppId != b.Install.AppId
                ? a.Install.AppId.CompareTo(b.Install.AppId)
                : string.CompareOrdinal(a.Install.Device, b.Install.Device));
            yield return round;
            rest = later;
        }
    }

    private static async Task<List<(int, string)>> UpsertAsync(NpgsqlConnection c, NpgsqlTransaction? tx, List<Job> rows)
    {
        await using var cmd = new NpgsqlCommand(UpsertMany, c, tx);
        void Add<T>(string name, NpgsqlDbType type, Func<InstallRegistration, T> value) =>
            cmd.Parameters.Add(new NpgsqlParameter<T[]>(name, NpgsqlDbType.Array | type) { TypedValue = rows.Select(j => value(j.Install)).ToArray() });
        Add("app_ids", NpgsqlDbType.Integer, r => r.AppId);
        Add("devices", NpgsqlDbType.Text, r => r.Device);
        Add("names", NpgsqlDbType.Text, r => r.Name);
        Add("platforms", NpgsqlDbType.Text, r => r.Platform);
        Add("countries", NpgsqlDbType.Text, r => r.Country);
        Add("languages", NpgsqlDbType.Text, r => r.Language);
        Add("versions", NpgsqlDbType.Text, r => r.Version);
        Add("ats", NpgsqlDbType.Bigint, r => r.At);
        var stored = new List<(int, string)>(rows.Count);
        await using var reader = await cmd.ExecuteReaderAsync();
        while (await reader.ReadAsync()) stored.Add((reader.GetInt32(0), reader.GetString(1)));
        return stored;
    }

    private sealed class Job(InstallRegistration install, CancellationToken ct)
    {
        public InstallRegistration Install { get; } = install;
        public (int, string) Key { get; } = (install.AppId, install.Device);
        public TaskCompletionSource<bool> Done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public bool CancelIfAsked() => ct.IsCancellationRequested && Done.TrySetCanceled(ct);
    }
}

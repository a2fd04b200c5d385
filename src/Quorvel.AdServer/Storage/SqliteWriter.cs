using System.Data.Common;
using System.Diagnostics;
using System.Threading.Channels;
using Dapper;
using Microsoft.Data.Sqlite;

namespace Quorvel.AdServer.Storage;

/// <summary>
/// The one writer of a SQLite database. Writes queue up, and each turn of the loop runs all that are
/// waiting in one transaction: a burst of registrations costs one commit and one wake-up instead of
/// a hand-over per write. A write's task completes after its commit; a failing write fails alone.
/// </summary>
internal sealed class SqliteWriter : IAsyncDisposable
{
    private const int MaxBatch = 512;
    private readonly Channel<Job> _jobs = Channel.CreateUnbounded<Job>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Func<CancellationToken, Task<SqliteConnection>> _open;
    private readonly StorageMetrics _metrics;
    private readonly Task _loop;
    private int _waiting;

    public SqliteWriter(Func<CancellationToken, Task<SqliteConnection>> open, StorageMetrics metrics)
    {
        _open = open;
        _metrics = metrics;
        _loop = Task.Run(RunAsync);
    }

    /// <summary>Writes queued and not yet taken into a batch.</summary>
    public int Waiting => Volatile.Read(ref _waiting);

    public Task<T> WriteAsync<T>(Func<DbConnection, Task<T>> write, CancellationToken ct)
    {
        var job = new Job<T>(write, ct);
        Interlocked.Increment(ref _waiting);
        if (!_jobs.Writer.TryWrite(job))
        {
            Interlocked.Decrement(ref _waiting);
            throw new ObjectDisposedException(nameof(SqliteWriter));
        }
        return job.Task;
    }

    public async ValueTask DisposeAsync()
    {
        _jobs.Writer.TryComplete();
        await _loop;
    }

    private async Task RunAsync()
    {
        SqliteConnection? c = null;
        var batch = new List<Job>();
        try
        {
            while (await _jobs.Reader.WaitToReadAsync())
            {
                batch.Clear();
                while (batch.Count < MaxBatch && _jobs.Reader.TryRead(out var job))
                {
                    Interlocked.Decrement(ref _waiting);
                    if (!job.CancelIfAsked()) batch.Add(job);
                }
                if (batch.Count == 0) continue;
                long started = Stopwatch.GetTimestamp();
                try
                {
                    c ??= await _open(CancellationToken.None);
                    await RunBatchAsync(c, batch);
                }
                catch (Exception e) when (e is DbException or InvalidOperationException or IOException)
                {
                    foreach (var job in batch) job.Fail(e);
                    if (c is not null) await TryRollbackAsync(c);
                }
                _metrics.DatabaseTime("write_burst", started);
            }
        }
        finally
        {
            if (c is not null)
            {
                SqliteConnection.ClearPool(c);
                await c.DisposeAsync();
            }
        }
    }

    /// <summary>All the batch in one commit; when one write fails, the batch is undone and each write
    /// runs again in a commit of its own, so the failure stays with the write that caused it.</summary>
    private static async Task RunBatchAsync(SqliteConnection c, List<Job> batch)
    {
        await c.ExecuteAsync("BEGIN IMMEDIATE");
        bool allRan = true;
        foreach (var job in batch)
            if (!await job.RunAsync(c))
            {
                allRan = false;
                break;
            }
        if (allRan)
        {
            await c.ExecuteAsync("COMMIT");
            foreach (var job in batch) job.Complete();
            return;
        }
        await c.ExecuteAsync("ROLLBACK");
        foreach (var job in batch)
        {
            await c.ExecuteAsync("BEGIN IMMEDIATE");
            await c.ExecuteAsync(await job.RunAsync(c) ? "COMMIT" : "ROLLBACK");
            job.Complete();
        }
    }

    private static async Task TryRollbackAsync(SqliteConnection c)
    {
        try
        {
            await c.ExecuteAsync("ROLLBACK");
        }
        catch (SqliteException)
        {
            // No transaction was open.
        }
    }

    private abstract class Job
    {
        /// <summary>Runs the write; false when it failed (its failure is kept for the caller).</summary>
        public abstract Task<bool> RunAsync(DbConnection c);

        public abstract void Complete();

        public abstract void Fail(Exception e);

        public abstract bool CancelIfAsked();
    }

    private sealed class Job<T>(Func<DbConnection, Task<T>> write, CancellationToken ct) : Job
    {
        private readonly TaskCompletionSource<T> _done = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private T? _result;
        private Exception? _error;

        public Task<T> Task => _done.Task;

        public override async Task<bool> RunAsync(DbConnection c)
        {
            try
            {
                _result = await write(c);
                return true;
            }
            catch (Exception e) when (e is DbException or InvalidOperationException or ArgumentException or FormatException)
            {
                _error = e;
                return false;
            }
        }

        public override void Complete()
        {
            if (_error is not null) _done.TrySetException(_error);
            else _done.TrySetResult(_result!);
        }

        public override void Fail(Exception e) => _done.TrySetException(e);

        public override bool CancelIfAsked() => ct.IsCancellationRequested && _done.TrySetCanceled(ct);
    }
}

using System.Diagnostics;
using System.Diagnostics.Metrics;

namespace Quorvel.AdServer.Storage;

/// <summary>
/// What the database side of one server reports to /metrics: registrations stored, the writer queues'
/// depth and the time spent in the database. PostgreSQL's own driver figures come on top (meter "Npgsql").
/// </summary>
public sealed class StorageMetrics : IDisposable
{
    public const string MeterName = "Quorvel.AdServer";

    private readonly Meter _meter;
    private readonly Counter<long> _registrations;
    private readonly Histogram<double> _databaseTime;

    internal StorageMetrics(Func<IEnumerable<Measurement<int>>> queueDepths)
    {
        // The scope tells this server's figures from those of another server in the same process.
        _meter = new Meter(new MeterOptions(MeterName) { Scope = this });
        _registrations = _meter.CreateCounter<long>("quorvel.registrations.written", "{registration}",
            "Install registrations stored, new devices and repeats");
        _databaseTime = _meter.CreateHistogram<double>("quorvel.db.duration", "s",
            "Time in the database per read, write or burst of writes, connection included",
            advice: new InstrumentAdvice<double> { HistogramBucketBoundaries = [0.0005, 0.001, 0.0025, 0.005, 0.01, 0.025, 0.05, 0.1, 0.25, 0.5, 1, 2.5] });
        _meter.CreateObservableGauge("quorvel.writer.queue_depth", queueDepths, "{write}",
            "Writes waiting for the writer, not yet taken into a burst");
    }

    /// <summary>Whether <paramref name="meter"/> is this server's.</summary>
    public bool Owns(Meter meter) => ReferenceEquals(meter.Scope, this);

    internal void RegistrationWritten() => _registrations.Add(1);

    /// <summary>Times one database operation from <paramref name="started"/> (a <see cref="Stopwatch"/> timestamp).</summary>
    internal void DatabaseTime(string operation, long started) =>
        _databaseTime.Record(Stopwatch.GetElapsedTime(started).TotalSeconds, new KeyValuePair<string, object?>("operation", operation));

    public void Dispose() => _meter.Dispose();
}

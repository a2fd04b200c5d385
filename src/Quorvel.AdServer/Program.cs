/*
 * Starts the ad server from the command line: options are gathered from arguments and environment
 * variables, the host is built and started, and the process then waits for shutdown. The exit code
 * is 0 after help or a normal stop, and 1 when an expected kind of error ends the run.
 */
using Quorvel.AdServer;

// Standalone: dotnet Quorvel.AdServer.dll --urls URL[;URL] --data-dir DIR [--postgres CONNSTRING] [--cert FILE [--cert-key FILE]]
// Secrets may come from the environment instead of the command line, where other users can read them.
string? Arg(string name)
{
    // The first occurrence wins, and a name given last with nothing after it counts as absent.
    int i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
}

if (args.Contains("--help") || args.Contains("-h"))
{
    Console.WriteLine("""
        Quorvel ad server
          --urls URL[;URL]     where to listen (default http://127.0.0.1:8080); plain http on loopback only
          --data-dir DIR       SQLite file and report key (default ./adserver-data)
          --postgres CONN      keep all state in PostgreSQL (or QUORVEL_POSTGRES)
          --cert FILE          certificate for https:// addresses: .pfx (password in QUORVEL_CERT_PASSWORD) or PEM
          --cert-key FILE      private key of a PEM certificate
          --report-key-file F  file holding the report key (or QUORVEL_REPORT_KEY); default: a random key in DIR/report.key
          --public-url URL     origin the apps reach the server at behind a proxy (creative addresses use it)
          --rate-limit N       registrations and page events per client per second (default 20, 0 = off)
        """);
    return 0;
}

// Made absolute so that the start-up messages show the real folder even when a relative one was
// given.
var dataDir = Path.GetFullPath(Arg("--data-dir") ?? "adserver-data");
var keyFile = Arg("--report-key-file");
// Arguments win over the environment: --postgres over QUORVEL_POSTGRES, and the key file over
// QUORVEL_REPORT_KEY. A rate limit that is missing or not an integer becomes 20.
var options = new ServerOptions
{
    Urls = (Arg("--urls") ?? "http://127.0.0.1:8080").Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries),
    DataDir = dataDir,
    PostgresConnectionString = Arg("--postgres") ?? Environment.GetEnvironmentVariable("QUORVEL_POSTGRES"),
    CertificatePath = Arg("--cert"),
    PublicUrl = Arg("--public-url"),
    CertificateKeyPath = Arg("--cert-key"),
    CertificatePassword = Environment.GetEnvironmentVariable("QUORVEL_CERT_PASSWORD"),
    ReportKey = keyFile is not null ? File.ReadAllText(keyFile).Trim() : Environment.GetEnvironmentVariable("QUORVEL_REPORT_KEY"),
    RateLimitPerSecond = int.TryParse(Arg("--rate-limit"), out var limit) ? limit : 20,
    Log = Console.Error.WriteLine,
};

try
{
    await using var app = await AdServerHost.BuildAsync(options);
    await app.StartAsync();
    // Printed after the start, when app.Urls holds the addresses actually bound, for example the
    // chosen port if port 0 was asked for.
    Console.WriteLine($"Quorvel ad server on {string.Join(", ", app.Urls)} ({(options.PostgresConnectionString is null ? "SQLite in " + dataDir : "PostgreSQL")})");
    // Only the location is printed, not the key, and only when none was configured.
    if (options.ReportKey is null) Console.WriteLine($"Report key: in {Path.Combine(dataDir, "report.key")}");
    await app.WaitForShutdownAsync();
    return 0;
}
catch (Exception e) when (e is ArgumentException or IOException or System.Security.Cryptography.CryptographicException or System.Data.Common.DbException)
{
    // Reached for bad arguments, file, certificate and database errors; other exceptions are not
    // caught and keep their stack trace.
    Console.Error.WriteLine("Cannot start: " + e.Message);
    return 1;
}

/*
 * Turns command-line flags and environment variables into one ServerOptions, then either serves
 * until shutdown or does a single database job. RunAsync parses and stops at the first parse
 * error; otherwise the library calls StartAsync, which converts the values through ToOptions and
 * branches to MaintainAsync or to building and running the web host. The custom parsers report
 * mistakes through AddError, while later checks throw ArgumentException; both end in Refuse. The
 * static Option fields serve as keys: a value is looked up by the same object that was added to
 * the root command.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using System.Net;
using Quorvel.AdServer.Storage;

namespace Quorvel.AdServer;

/// <summary>
/// The standalone server's command line. Every flag is known and every value checked before anything
/// starts: a mistake stops it with one line naming the flag or value and exit code 2, never a start
/// on defaults. Secrets come from files or the environment, which other users cannot read in ps.
/// </summary>
public static class ServerCommand
{
    /// <summary>
    /// Returned by Refuse for parse errors and for each ArgumentException that StartAsync catches.
    /// </summary>
    public const int BadOptions = 2;
    /// <summary>
    /// For options that were acceptable where the machine was not: an I/O, permission, certificate
    /// or database failure, such as a port already in use.
    /// </summary>
    public const int CannotStart = 1;

    private static readonly Option<string> Urls = new("--urls")
    {
        Description = "Where to listen, URL[;URL] (plain http on loopback only, or behind --known-proxy)",
        DefaultValueFactory = _ => "http://127.0.0.1:8080",
    };
    private static readonly Option<string> DataDir = new("--data-dir")
    {
        Description = "Folder of the SQLite file and report key (made owner-only)",
        DefaultValueFactory = _ => "adserver-data",
    };
    private static readonly Option<string?> Postgres = new("--postgres") { Description = "Keep all state in PostgreSQL (or QUORVEL_POSTGRES)" };
    private static readonly Option<FileInfo?> Cert = new("--cert") { Description = "Certificate for https:// addresses: .pfx (password in QUORVEL_CERT_PASSWORD) or PEM" };
    private static readonly Option<FileInfo?> CertKey = new("--cert-key") { Description = "Private key of a PEM certificate" };
    private static readonly Option<FileInfo?> ReportKeyFile = new("--report-key-file")
    {
        Description = "File holding the report key, 16 characters or more (or QUORVEL_REPORT_KEY); default: made once, in DIR/report.key or the PostgreSQL database",
    };
    private static readonly Option<string?> PublicUrl = new("--public-url") { Description = "Origin the apps reach the server at behind a proxy (creative addresses use it)" };
    private static readonly Option<int> RateLimit = new("--rate-limit")
    {
        Description = "Registrations, page events and exchange requests per client per second (burst 2 N; 0 = off)",
        DefaultValueFactory = _ => 20,
        CustomParser = ParseRate,
    };
    /// <summary>
    /// An absent flag leaves no array, which ToOptions turns into an empty list, so forwarded
    /// headers are then ignored.
    /// </summary>
    private static readonly Option<IPNetwork[]> KnownProxy = new("--known-proxy")
    {
        Description = "A proxy (address or network, e.g. 10.0.0.0/8) whose X-Forwarded-For/-Proto are believed; repeatable",
        CustomParser = ParseNetworks,
        Arity = ArgumentArity.OneOrMore,
    };
    private static readonly Option<string> LogFormat = new("--log-format")
    {
        Description = "The log on standard error: text, or json (one object a line)",
        DefaultValueFactory = _ => "text",
        CustomParser = ParseLogFormat,
    };
    /// <summary>
    /// Either this or MigrateOnly sends StartAsync to MaintainAsync, so nothing listens. Given
    /// both, the copy is written, because MaintainAsync looks only at the file.
    /// </summary>
    private static readonly Option<FileInfo?> BackupFile = new("--backup") { Description = "Write a copy of the SQLite database to FILE (safe while serving) and exit" };
    private static readonly Option<bool> MigrateOnly = new("--migrate-only") { Description = "Bring the database's schema up to date and exit" };

    public static async Task<int> RunAsync(string[] args)
    {
        var root = new RootCommand("Quorvel ad server: the apps' ad configuration, campaign feed, install registration, pages, test exchange and report.")
        {
            Urls, DataDir, Postgres, Cert, CertKey, ReportKeyFile, PublicUrl, RateLimit, KnownProxy, LogFormat, BackupFile, MigrateOnly,
        };
        // "@file" would read more arguments from a file: a server's options are all on its command line.
        var parse = root.Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null });
        // Checked before InvokeAsync so that the exit code and wording are this class's and not
        // the library's. Only the first error is shown, with line breaks and tabs folded into
        // spaces: "a\r\n b" prints as "a b".
        if (parse.Errors.Count > 0) return Refuse(string.Join(' ', parse.Errors[0].Message.Split((char[])['\n', '\r', '\t'], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)));
        root.SetAction((result, ct) => StartAsync(result, ct));
        // The host handles SIGTERM and Ctrl+C itself and lets requests in flight finish.
        return await parse.InvokeAsync(new InvocationConfiguration { ProcessTerminationTimeout = null });
    }

    private static async Task<int> StartAsync(ParseResult parse, CancellationToken ct)
    {
        ServerOptions options;
        try
        {
            // Conversion can still fail on a value that parsed: an empty --data-dir makes
            // Path.GetFullPath throw ArgumentException, as does an unreadable key file in
            // GivenKey.
            options = ToOptions(parse);
        }
        catch (ArgumentException e)
        {
            return Refuse(e.Message);
        }
        try
        {
            // Asked before MaintainAsync, which would migrate the PostgreSQL database before
            // Backup.WriteAsync got to refuse it.
            if (parse.GetValue(BackupFile) is not null && options.PostgresConnectionString is not null)
                return Refuse("--backup is for SQLite; back PostgreSQL up with pg_dump (see the README)");
            if (parse.GetValue(MigrateOnly) || parse.GetValue(BackupFile) is not null) return await MaintainAsync(options, parse.GetValue(BackupFile), ct);
            await using var app = await AdServerHost.BuildAsync(options, ct);
            await app.StartAsync(ct);
            var where = options.PostgresConnectionString is null ? "SQLite in " + options.DataDir : "PostgreSQL";
            // Printed only after StartAsync has bound the sockets, so a port given as 0 shows as
            // the one really taken, and a failed bind announces nothing.
            Console.WriteLine($"Quorvel ad server on {string.Join(", ", app.Urls)} ({where})");
            // Says where a generated key is kept, never the key itself, so it does not end up in
            // captured output.
            if (options.ReportKey is null)
                Console.WriteLine(options.PostgresConnectionString is null
                    ? $"Report key: in {Path.Combine(options.DataDir, ReportKeyStore.FileName)}"
                    : "Report key: in the database (SELECT value FROM server_settings WHERE name = 'report_key')");
            // Waits for the host's own shutdown signal, not for ct; a normal stop exits with 0.
            await app.WaitForShutdownAsync(CancellationToken.None);
            return 0;
        }
        catch (ArgumentException e)
        {
            // An option can also prove wrong this late: Backup.WriteAsync throws ArgumentException
            // when the target already holds data.
            return Refuse(e.Message);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException
            or System.Security.Cryptography.CryptographicException or System.Data.Common.DbException)
        {
            // Only the exception types in the filter become this one line; others escape to the
            // caller. DbException covers both database drivers.
            Console.Error.WriteLine("quorvel-adserver: cannot start: " + e.Message);
            return CannotStart;
        }
    }

    /// <summary>--migrate-only and --backup: the database brought up to date (and copied), then exit.</summary>
    private static async Task<int> MaintainAsync(ServerOptions options, FileInfo? backup, CancellationToken ct)
    {
        // The migration runs before the copy too, so --backup may change the live database's
        // schema, and the copy has the current one.
        await using var db = await AdServerHost.OpenMigratedAsync(options, ct);
        if (backup is null)
        {
            // The version comes from the last entry of Steps, not from the database, so the newest
            // step has to stay last.
            Console.WriteLine($"Schema up to date (version {Migrations.Steps[^1].Version})");
            return 0;
        }
        await Backup.WriteAsync(db, backup.FullName, ct);
        Console.WriteLine($"Backup written to {backup.FullName}");
        return 0;
    }

    private static ServerOptions ToOptions(ParseResult parse) => new()
    {
        Urls = parse.GetValue(Urls)!.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries),
        DataDir = Path.GetFullPath(parse.GetValue(DataDir)!),
        PostgresConnectionString = parse.GetValue(Postgres) is { Length: > 0 } given ? given
            : Environment.GetEnvironmentVariable("QUORVEL_POSTGRES") is { Length: > 0 } fromEnvironment ? fromEnvironment : null,
        CertificatePath = parse.GetValue(Cert)?.FullName,
        CertificateKeyPath = parse.GetValue(CertKey)?.FullName,
        CertificatePassword = Environment.GetEnvironmentVariable("QUORVEL_CERT_PASSWORD"),
        ReportKey = GivenKey(parse.GetValue(ReportKeyFile)),
        PublicUrl = parse.GetValue(PublicUrl),
        RateLimitPerSecond = parse.GetValue(RateLimit),
        KnownProxies = parse.GetValue(KnownProxy) ?? [],
        ConsoleLog = parse.GetValue(LogFormat) == "json" ? ConsoleLogFormat.Json : ConsoleLogFormat.Text,
        NotifySystemd = true,
    };

    /// <summary>The key from --report-key-file or QUORVEL_REPORT_KEY, refused when empty or short; null when neither is given.</summary>
    private static string? GivenKey(FileInfo? file)
    {
        // A given file settles the matter: QUORVEL_REPORT_KEY is not consulted, even when the file
        // is unreadable or its key is refused.
        if (file is not null)
        {
            string text;
            try
            {
                text = File.ReadAllText(file.FullName).Trim();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Rethrown as ArgumentException so that it exits as a bad option; a bare
                // IOException would escape StartAsync's first try.
                throw new ArgumentException($"--report-key-file {file.FullName}: {e.Message}");
            }
            // Problem returns null for an acceptable key. It sees the trimmed text, so a newline
            // at the end of the file counts neither towards the length nor as part of the key.
            return ReportKeyStore.Problem(text, "--report-key-file " + file.FullName) is { } problem ? throw new ArgumentException(problem) : text;
        }
        // Unset means null, and the server makes its own key; a variable holding only blanks still
        // goes through Problem instead of passing for absent.
        if (Environment.GetEnvironmentVariable("QUORVEL_REPORT_KEY") is not { } env) return null;
        return ReportKeyStore.Problem(env.Trim(), "QUORVEL_REPORT_KEY") is { } envProblem ? throw new ArgumentException(envProblem) : env.Trim();
    }

    private static int ParseRate(ArgumentResult result)
    {
        var text = result.Tokens.Count > 0 ? result.Tokens[^1].Value : "";
        // NumberStyles.None admits digits only: "-5", "+5", "1,000" and " 5" are refused, and so
        // is 3000000000, which overflows an int.
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n)) return n;
        result.AddError($"--rate-limit '{text}' is not a whole number of 0 or more");
        // Never used as a rate, although 0 would mean no limit: the error added above makes
        // RunAsync stop first.
        return 0;
    }

    private static string ParseLogFormat(ArgumentResult result)
    {
        var text = result.Tokens.Count > 0 ? result.Tokens[^1].Value : "";
        // The match is exact, so "JSON" is refused; ToOptions relies on this when it treats
        // whatever is not "json" as text.
        if (text is "text" or "json") return text;
        result.AddError($"--log-format '{text}' is neither text nor json");
        return "text";
    }

    private static IPNetwork[] ParseNetworks(ArgumentResult result)
    {
        var networks = new List<IPNetwork>();
        foreach (var token in result.Tokens)
        {
            var text = token.Value;
            if (IPNetwork.TryParse(text, out var network)) networks.Add(network);
            else if (IPAddress.TryParse(text, out var address))
                networks.Add(new IPNetwork(address.IsIPv4MappedToIPv6 ? address.MapToIPv4() : address, address.AddressFamily == System.Net.Sockets.AddressFamily.InterNetwork ? 32 : 128));
            else result.AddError($"--known-proxy '{text}' is neither an address nor a network (e.g. 10.0.0.0/8)");
        }
        return [.. networks];
    }

    private static int Refuse(string line)
    {
        // Standard error keeps refusals apart from the start-up lines on standard output; the code
        // is returned so that callers can write "return Refuse(...)".
        Console.Error.WriteLine("quorvel-adserver: " + line);
        return BadOptions;
    }
}

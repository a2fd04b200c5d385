using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;

namespace Quorvel.Benchmarks.Json;

/// <summary>The texts the JSON benchmarks read: the app configuration fixture and generated feeds.</summary>
internal static class JsonBenchmarkInputs
{
    /// <summary>
    /// Reads from the source tree and not the output directory: CallerFilePath fixes the folder at
    /// compile time, so that folder must exist where the benchmark runs.
    /// </summary>
    public static string AppConfig() => File.ReadAllText(Path.Combine(SourceFolder(), "app-config.json"));

    /// <summary>A campaign feed as the ad server writes it: compact, non-ASCII and the ampersand
    /// escaped, campaigns with ids, categories, countries and four creatives.</summary>
    public static string CampaignFeed(int bytes)
    {
        string[] categories = ["juegos", "musica", "baile", "fotos", "humor", "puzzle", "deportes"];
        string[] countries = ["ES", "MX", "AR", "CO", "US", "BR", "CL", "PE"];
        string[] kinds = ["Banner", "Interstitial", "Incentivado", "Nativo"];
        string[] sizes = ["728x90", "720x1080", "720x1080", "720x720"];
        // With a fixed seed the feed is the same in each run. Ids, numbers and flags share this
        // one sequence, so an added or moved draw changes everything after it.
        var random = new Random(20240301);
        var feed = new StringBuilder(bytes + 2048);
        feed.Append('[');
        for (int c = 0; feed.Length < bytes; c++)
        {
            // Campaign c takes its second category 3 places on and its second country 5 places on,
            // so the two always differ: c = 5 gives puzzle and, at 8 % 7 = 1, musica.
            string id = Hex(random, 24);
            string package = "com.quorvel.partner" + c.ToString(CultureInfo.InvariantCulture);
            feed.Append(c == 0 ? "" : ",")
                .Append("{\"_id\":\"").Append(id)
                .Append("\",\"id_app\":").Append(random.Next(1, 5000))
                .Append(",\"nombre\":\"Campa\\u00F1a ").Append(c).Append(" - Baile y m\\u00FAsica")
                .Append("\",\"paquete\":\"").Append(package)
                .Append("\",\"categorias\":[\"").Append(categories[c % categories.Length]).Append("\",\"").Append(categories[(c + 3) % categories.Length])
                .Append("\"],\"paises\":[\"").Append(countries[c % countries.Length]).Append("\",\"").Append(countries[(c + 5) % countries.Length])
                .Append("\"],\"prioridad\":").Append(random.Next(1, 10))
                .Append(",\"peso\":").Append((random.Next(1, 100) / 10.0).ToString(CultureInfo.InvariantCulture))
                .Append(",\"activa\":").Append(random.Next(4) != 0 ? "true" : "false")
                .Append(",\"inicio\":\"2024-03-").Append((c % 28 + 1).ToString("00", CultureInfo.InvariantCulture)).Append("T00:00:00Z\"")
                .Append(",\"enlace\":\"https://play.google.com/store/apps/details?id=").Append(package).Append("\\u0026referrer=utm_source%3Dquorvel\"")
                .Append(",\"recursos\":[");
            // kinds and sizes are read with the same index, so sizes needs an entry for each kind.
            for (int k = 0; k < kinds.Length; k++)
            {
                string creative = Hex(random, 24);
                feed.Append(k == 0 ? "" : ",")
                    .Append("{\"id\":\"").Append(creative)
                    .Append("\",\"url\":\"https://cdn.quorvel-ads.example/creatives/").Append(id).Append('/').Append(creative).Append('-').Append(sizes[k]).Append(".html")
                    .Append("\",\"tipo\":\"").Append(kinds[k])
                    .Append("\",\"plataforma\":\"Android\"}");
            }

            feed.Append("]}");
        }

        return feed.Append(']').ToString();
    }

    /// <summary>About <paramref name="bytes"/> of feed whose first campaign carries a 100 KiB text
    /// with escapes and line breaks in it.</summary>
    public static string FeedWithLongString(int bytes)
    {
        var text = new StringBuilder("[{\"_id\":\"long\",\"descripcion\":\"");
        for (int i = 0; text.Length < 100 * 1024; i++)
        {
            // Adds an escaped \n and then a raw CR LF. Strict JSON forbids raw line breaks in a
            // string, so System.Text.Json would reject this text.
            text.Append("l\\u00EDnea ").Append(i).Append("\\n\r\n");
        }

        // Needs bytes well above 100 KiB, so that at least one campaign follows the comma. The
        // copy starts at index 1 to drop the feed's opening bracket and keeps its closing one.
        string rest = CampaignFeed(bytes - text.Length);
        return text.Append("\"},").Append(rest, 1, rest.Length - 1).ToString();
    }

    /// <summary>One object of about <paramref name="bytes"/> with a member per 20 characters.</summary>
    public static string ManyMembers(int bytes)
    {
        var text = new StringBuilder(bytes + 64).Append('{');
        for (int i = 0; text.Length < bytes; i++)
        {
            // The names run without a gap and each value equals its number, so the last member is
            // found, and its value known, from the member count alone.
            text.Append(i == 0 ? "" : ",").Append("\"member").Append(i).Append("\":").Append(i);
        }

        return text.Append('}').ToString();
    }

    private static string Hex(Random random, int digits)
    {
        const string hex = "0123456789abcdef";
        return string.Create(digits, random, (chars, r) =>
        {
            for (int i = 0; i < chars.Length; i++)
            {
                chars[i] = hex[r.Next(16)];
            }
        });
    }

    private static string SourceFolder([CallerFilePath] string path = "") => Path.GetDirectoryName(path)!;
}

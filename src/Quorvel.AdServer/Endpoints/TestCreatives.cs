namespace Quorvel.AdServer.Endpoints;

/// <summary>The clearly marked test ads the exchange fills with, in each network's colours.</summary>
internal static class TestCreatives
{
    public sealed record Creative(bool fill, string id, string network, string format, string title, string body, string color, string accent, int duration);

    public static Creative For(string network, string format, string id, bool nonPersonalised)
    {
        var (name, color, accent) = network switch
        {
            "Admob" => ("Google Admob", "#1A73E8", "#FBBC04"),
            "Facebook" => ("Facebook Audience Network", "#1877F2", "#42B72A"),
            _ => ("Unity Ads", "#222C37", "#00C9FF"),
        };
        var kind = format switch
        {
            "banner" => "banner",
            "interstitial" => "full-screen ad",
            "rewarded" => "rewarded video",
            _ => "video ad",
        };
        var body = nonPersonalised
            ? $"A {kind} from the Quorvel test exchange, chosen without personal data."
            : $"A {kind} from the Quorvel test exchange.";
        // Rewarded and video ads play this long before they may be closed; the others ignore it.
        return new Creative(true, id, network, format, $"Test ad · {name}", body, color, accent, 15);
    }
}

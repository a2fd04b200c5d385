using Quorvel.Engine.Core;
using Quorvel.Engine.Hosting;

namespace Quorvel.App.Names;

/// <summary>The screens' own words in English or Spanish, following the device language.</summary>
public static class Texts
{
    public static bool IsSpanish(Game game) => game.Device.SystemLanguage == "Spanish";

    public static string Pick(Game game, string english, string spanish) => IsSpanish(game) ? spanish : english;

    public static string Pick(Game game, Phrase phrase) => phrase.In(IsSpanish(game));

    /// <summary>A page of our web host asked for in the app's language: its pages read "idioma" from the address.</summary>
    public static string PageInLanguage(Game game, string url)
    {
        if (url.Contains("idioma=", StringComparison.Ordinal)) return url;
        int hash = url.IndexOf('#', StringComparison.Ordinal);
        string fragment = hash >= 0 ? url[hash..] : "";
        string head = hash >= 0 ? url[..hash] : url;
        return head + (head.Contains('?', StringComparison.Ordinal) ? "&" : "?") + "idioma=" + (IsSpanish(game) ? "es" : "en") + fragment;
    }
}

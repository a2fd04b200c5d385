using Quorvel.Engine.Core;
using Quorvel.Engine.Hosting;

namespace Quorvel.App.Names;

/// <summary>The screens' own words in English or Spanish, following the device language.</summary>
public static class Texts
{
    public static bool IsSpanish(Game game) => game.Device.SystemLanguage == "Spanish";

    public static string Pick(Game game, string english, string spanish) => IsSpanish(game) ? spanish : english;

    public static string Pick(Game game, Phrase phrase) => phrase.In(IsSpanish(game));
}

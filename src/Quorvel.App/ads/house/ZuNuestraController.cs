using Quorvel.Engine.Core;

namespace Quorvel.App.Ads.House;

/// <summary>The house-ads controller; until its web view exists it opens pages with the system browser.</summary>
public static class ZuNuestraController
{
    /// <summary>Shows a page full screen; for now the system's browser opens it.</summary>
    public static void mostrarURL(Game game, string url)
    {
        game.Log.Info("aaa ZuNuestraController-1: mostrarURL " + url);
        if (url.StartsWith("https://", StringComparison.OrdinalIgnoreCase)) game.System.OpenUrl(url);
        else game.Log.Error("aaa ZuNuestraController-2: refused a page that is not https: " + url);
    }
}

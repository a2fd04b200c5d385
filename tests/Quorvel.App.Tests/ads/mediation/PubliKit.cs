using Quorvel.App.Ads.Mediation;
using Quorvel.Engine.Core;
using Quorvel.Engine.Hosting;

namespace Quorvel.App.Tests.Ads.Mediation;

/// <summary>A started mediation controller in a test game, and what its log says.</summary>
internal static class PubliKit
{
    /// <summary>Creates the controller (configured by <paramref name="setup"/> before it wakes) and runs one frame so it starts.</summary>
    public static PubliController Start(Game game, Action<PubliController>? setup = null)
    {
        PubliController pc = null!;
        game.Build(() =>
        {
            pc = game.CreateObject("PubliController").AddComponent<PubliController>();
            setup?.Invoke(pc);
        });
        game.Step(1f / 60f);
        return pc;
    }

    /// <summary>Puts network controllers in the table as a successful set-up would, without starting them.</summary>
    public static void Table(params ZuControladorRedParent?[] controllers) =>
        PubliController.manejadoresRedes = [.. controllers];

    public static int Count(Game game, string line) => game.Log.Recent.Count(l => l.Text == line);

    public static string[] Lines(Game game, string prefix) =>
        game.Log.Recent.Where(l => l.Text.StartsWith(prefix, StringComparison.Ordinal)).Select(l => l.Text).ToArray();
}

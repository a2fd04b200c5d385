using Quorvel.App.Hosting;
using Quorvel.Engine.Core;

namespace Quorvel.App.Ads.Mediation;

/// <summary>
/// The ad-mediation controller. Until the networks are built it only logs the requests it is given,
/// which then end without an ad.
/// </summary>
public sealed class PubliController : Component
{
    private static PubliController? s_instance;

    /// <summary>The running controller, or null before it started.</summary>
    public static PubliController? Instance => s_instance is { IsDestroyed: false } ? s_instance : null;

    /// <summary>Every request seen, for diagnostics and tests ("inter:0", "banner:0", …).</summary>
    public List<string> Requests { get; } = new();

    public override void Awake() => SingleInstance.Claim(ref s_instance, this);

    /// <summary>The controller starts with the first scene of the run and lives on.</summary>
    [AppSetup]
    internal static void StartWithFirstScene(Game game, AppSettings settings) =>
        game.Scenes.SceneLoaded += _ => Ensure(game);

    /// <summary>Creates the controller's surviving object once per run.</summary>
    public static PubliController Ensure(Game game)
    {
        if (Instance is { } live) return live;
        var o = game.CreateObject("PubliController");
        return o.AddComponent<PubliController>();
    }

    public void cargarInter(int placement) => Request("inter", placement);
    public void mostrarInter(int placement) => Request("inter", placement);
    public void cargarBanner(int placement) => Request("banner", placement);
    public void OcultarBanners() => Request("hide-banners", 0);
    public void cargarIncentivado(int placement) => Request("rewarded-load", placement);
    public void mostrarIncentivado(int placement) => Request("rewarded", placement);
    public void ClickMoreApps() => Request("inter", 1);

    private void Request(string kind, int placement)
    {
        Requests.Add($"{kind}:{placement}");
        Log($"aaa PubliController-1: {kind} {placement}: no network is set up yet, the request ends without an ad");
    }
}

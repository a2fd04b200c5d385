namespace Quorvel.App.Ads.House;

/// <summary>One campaign: the promoted app and its creatives, sorted by format.</summary>
public sealed class ZuCampanya
{
    /// <summary>Where the pickers draw from; tests put a seeded one here.</summary>
    internal static Random azar = Random.Shared;

    public string? id;
    public int id_app;
    public ZuRecurso[]? recursos;
    public List<ZuRecurso> banners = [];
    public List<ZuRecurso> inters = [];
    public List<ZuRecurso> nativos = [];
    public List<ZuRecurso> incentivados = [];

    public ZuCampanya(string? id, int id_app, ZuRecurso[]? recursos)
    {
        this.id = id;
        this.id_app = id_app;
        this.recursos = recursos;
        foreach (var r in recursos ?? [])
        {
            // Any other format (say "banner" in lower case) stays in recursos and is never shown.
            var lista = r.tipo switch
            {
                "Banner" => banners,
                "Interstitial" => inters,
                "Nativo" => nativos,
                "Incentivado" => incentivados,
                _ => null,
            };
            lista?.Add(r);
        }
    }

    public ZuRecurso? getBanner() => Elegir(banners);
    public ZuRecurso? getInter() => Elegir(inters);
    public ZuRecurso? getNativo() => Elegir(nativos);
    public ZuRecurso? getIncentivado() => Elegir(incentivados);

    /// <summary>The picker of a format's name, as <c>buscarRecurso</c> is given it.</summary>
    internal ZuRecurso? Elegir(string tipo) => tipo switch
    {
        "Banner" => getBanner(),
        "Interstitial" => getInter(),
        "Nativo" => getNativo(),
        "Incentivado" => getIncentivado(),
        _ => null,
    };

    private static ZuRecurso? Elegir(List<ZuRecurso> lista) => lista.Count == 0 ? null : lista[azar.Next(lista.Count)];
}

namespace Quorvel.App.Ads.House;

/// <summary>What a creative search gave: a creative and its campaign, nothing found, or a failure (no list, or an empty entry).</summary>
public readonly record struct ResultadoBusqueda(ZuRecurso? recurso, ZuCampanya? campanya, bool fallo)
{
    public static ResultadoBusqueda Fallo => new(null, null, true);
    public static ResultadoBusqueda NadaEncontrado => new(null, null, false);
    public bool Encontrado => recurso is not null;
}

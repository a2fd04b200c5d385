using System.Globalization;

namespace Quorvel.App.Ads.Mediation;

/// <summary>One ad placement: its identifier (ending in its 1-based index), kind, size and network order.</summary>
public sealed class ZuUbicacion
{
    public string id;
    public string tipo;
    public int width;
    public int heigth;
    public List<string>? orden;
    public string descripcion;
    public bool ignorarTiempos;

    public ZuUbicacion(string id, string tipo, int width, int heigth, List<string>? orden, string descripcion, bool ignorarTiempos)
    {
        this.id = id;
        this.tipo = tipo;
        this.width = width;
        this.heigth = heigth;
        this.orden = orden;
        this.descripcion = descripcion;
        this.ignorarTiempos = ignorarTiempos;
    }

    /// <summary>The 0-based index within its kind: the last "-" piece of <see cref="id"/> minus one; -1 when it is not a number.</summary>
    public int getIndiceUbicacion()
    {
        var pieces = (id ?? "").Split('-');
        return int.TryParse(pieces[^1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n - 1 : -1;
    }
}

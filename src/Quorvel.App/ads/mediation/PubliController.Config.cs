using System.Collections;
using System.Globalization;
using Quorvel.App.Hosting;
using Quorvel.Engine.Net;
using Quorvel.Platform.Json;

namespace Quorvel.App.Ads.Mediation;

// The remote app configuration: one download per run, applied over the default placements.
public sealed partial class PubliController
{
    /// <summary>Downloads the app's configuration and applies it; a failed read ends the routine where it fails.</summary>
    public IEnumerator leerDatosApp()
    {
        var url = DireccionConfiguracion();
        if (url is null)
        {
            Game.Log.Warning("aaa PubliController-300: no ad server is set, the app configuration is not read");
            yield break;
        }
        WebRequest www = Game.Http.Get(url);
        yield return www;
        try { aplicarDatosApp(www.Bytes.Length == 0 ? null : www.Text); }
        catch (Exception e) when (e is FormatException or OverflowException or JsonParseException or ArgumentOutOfRangeException)
        {
            // A failed read ends here: no controller is set up this run and nothing is retried.
            LogError("aaa PubliController-301: Error leyendo los datos de la app: " + e.Message);
        }
    }

    /// <summary>Applies a configuration body (its first and last character dropped); throws at the failing step.</summary>
    internal void aplicarDatosApp(string? body)
    {
        if (body is null || body.Length < 2) throw new FormatException("the answer has no body");
        var json = JsonReader.Parse(body[1..^1]);
        if (json.Kind != JsonKind.Object) throw new FormatException("the answer is not a JSON object");

        tiempoEntreInterstitials = json.Get("tiempo_entre_inter", 60);
        tiempos_entre_inters = GetIntArray(Requerido(json, "tiempo_entre_inters"));
        categories = GetStringArray(Requerido(json, "categories"));
        var ubs = GetUbicacionesFromJson(Requerido(json, "ubicaciones"))
            ?? throw new FormatException("\"ubicaciones\" has no items");
        // Checked before anything is applied, so a placement and its order are always replaced together.
        foreach (var ub in ubs)
            if (TablaDeUbicaciones(ub.tipo) is { } tabla && (uint)ub.getIndiceUbicacion() >= (uint)tabla.Count)
                throw new FormatException($"placement \"{ub.id}\" has no index among the {tabla.Count} {ub.tipo} placements");
        asignarOrdenRedesEnUbicaciones(ubs);
        foreach (var ub in ubs)
            if (TablaDeUbicaciones(ub.tipo) is { } tabla) tabla[ub.getIndiceUbicacion()] = ub;
        inicializarControladoresRedes();
    }

    /// <summary>The configuration request on the ad server (a setting), its values URL-encoded.</summary>
    private string? DireccionConfiguracion()
    {
        var host = SecureOrigin.Of(Game.Services.Get<AppSettings>()?.AdServer, "");
        if (host.Length == 0) return null;
        return host + "/get_app_cliente?id=" + idApp.ToString(CultureInfo.InvariantCulture)
            + "&version=" + Uri.EscapeDataString(versionApp ?? "") + "&user=admin";
    }

    private static JsonValue Requerido(JsonValue json, string key) =>
        json.TryGet(key, out var v) ? v : throw new FormatException($"\"{key}\" is missing");

    /// <summary>The configured placements of the "ubicaciones" node; none when it has no items.</summary>
    public static List<ZuUbicacion>? GetUbicacionesFromJson(JsonValue jsonNode)
    {
        if (jsonNode.Count == 0) return null;
        var list = new List<ZuUbicacion>();
        foreach (var n in jsonNode.Elements)
        {
            var (width, heigth) = Resolucion(n.Get("resolucion_ubicacion", "0x0px") ?? "");
            list.Add(new ZuUbicacion(
                n.Get("id_ubicacion", "") ?? "",
                n.Get("nombre_ubicacion", "") ?? "",
                width, heigth,
                GetStringArray(Requerido(n, "orden_redes")),
                n.Get("descripcion", "") ?? "",
                n.Get("ignorarTiempos", false)));
        }
        return list;
    }

    private static (int, int) Resolucion(string raw)
    {
        var parts = raw.Replace("px", "", StringComparison.Ordinal).Replace(" ", "", StringComparison.Ordinal).Split('x');
        if (parts.Length < 2) throw new FormatException($"resolution \"{raw}\" has no two pieces");
        return (int.Parse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture),
                int.Parse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture));
    }

    /// <summary>Stores each configured placement's network order in its kind's order table, at its index.</summary>
    public void asignarOrdenRedesEnUbicaciones(List<ZuUbicacion> ubs)
    {
        foreach (var ub in ubs)
        {
            int i = ub.getIndiceUbicacion();
            if (TablaDeOrdenes(ub.tipo) is { } ordenes) ordenes[i] = ub.orden;
        }
    }

    private List<List<string>?>? TablaDeOrdenes(string tipo) => tipo.ToLowerInvariant() switch
    {
        "banner" => ordenBanners,
        "interstitial" => ordenInters,
        "incentivado" => ordenIncentivados,
        "nativo" => ordenNativos,
        _ => null,
    };

    private static List<ZuUbicacion>? TablaDeUbicaciones(string tipo) => tipo.ToLowerInvariant() switch
    {
        "banner" => ubicacionesBanners,
        "interstitial" => ubicacionesInters,
        "incentivado" => ubicacionesIncentivados,
        "nativo" => ubicacionesNativos,
        _ => null,
    };

    /// <summary>The items of a JSON array as text; none for no items or a single empty text.</summary>
    public static List<string>? GetStringArray(JsonValue jsonNode)
    {
        if (jsonNode.IsMissing) throw new FormatException("the array is missing");
        var list = jsonNode.Elements.Select(e => e.AsString ?? "").ToList();
        if (list.Count == 0 || (list.Count == 1 && list[0].Length == 0)) return null;
        return list;
    }

    /// <summary>The items of a JSON array as integers; none for no items or a single 0.</summary>
    public static List<int>? GetIntArray(JsonValue jsonNode)
    {
        if (jsonNode.IsMissing) throw new FormatException("the array is missing");
        var list = jsonNode.Elements.Select(e => e.AsInt).ToList();
        if (list.Count == 0 || (list.Count == 1 && list[0] == 0)) return null;
        return list;
    }

    /// <summary>A "-"-separated network order as its keys, untrimmed, empty pieces kept.</summary>
    public static List<string> dividirRedes(string redesRaw) => (redesRaw ?? "").Split('-').ToList();
}

using System.Collections;
using System.Globalization;
using System.Text;
using Quorvel.App.Ads.Mediation;
using Quorvel.App.Hosting;
using Quorvel.Engine.Net;
using Quorvel.Platform.Json;

namespace Quorvel.App.Ads.House;

// The campaign feed: one download per run, read into campaigns; the creative search with rotation.
public sealed partial class ZuNuestraController
{
    /// <summary>Downloads the feed once and keeps its campaigns for the run.</summary>
    public IEnumerator solicitarCampanyas()
    {
        var url = DireccionCampanyas();
        if (url is null)
        {
            Game.Log.Warning("aaa ZuNuestraController-71: no ad server is set, the campaign feed is not read");
            yield break;
        }
        Log("aaa ZuNuestraController-70: " + url);
        WebRequest www = Game.Http.Get(url);
        yield return www;
        // The outcome is not checked: a failed request's body is read like any other (empty: no campaigns).
        var lista = GetCampanyasFromJson(JsonReader.Parse(www.Bytes.Length == 0 ? null : www.Text));
        campanyas = lista;
    }

    /// <summary>The feed request, its values URL-encoded; null when no ad server is set.</summary>
    internal string? DireccionCampanyas()
    {
        var servidor = SecureOrigin.Of(Game.Services.Get<AppSettings>()?.AdServer, "");
        if (servidor.Length == 0) return null;
        var sb = new StringBuilder(servidor);
        sb.Append("/get_campanas_cliente?pais=").Append(Cod(PubliController.pais));
        sb.Append("&idioma=").Append(Cod(PubliController.idioma));
        // Without a category list the request goes without category pairs.
        foreach (var c in Mediador?.categories ?? []) sb.Append("&categorias[]=").Append(Cod(c));
        sb.Append("&plataforma=").Append("Android");
        sb.Append("&user=admin&id=").Append(IDApp.ToString(CultureInfo.InvariantCulture));
        sb.Append("&version=").Append(Cod(Version));
        return sb.ToString();
    }

    private static string Cod(string? value) => Uri.EscapeDataString(value ?? "");

    /// <summary>The campaigns of a feed node; none when it has no elements. A campaign that cannot be read ends the reading.</summary>
    public static ZuCampanya?[]? GetCampanyasFromJson(JsonValue node)
    {
        if (node.IsMissing || node.Count <= 0) return null;
        var lista = new ZuCampanya?[node.Count];
        int i = 0;
        foreach (var c in node.Elements)
        {
            var recursos = GetRecursosFromJson(c.Get("recursos", JsonValue.Missing));
            // Its entry and those after it stay empty; the list keeps its length.
            if (recursos is null) break;
            lista[i++] = new ZuCampanya(c.Get("_id", "0"), c.Get("id_app", -1), recursos);
        }
        return lista;
    }

    /// <summary>The creatives of a campaign's "recursos" node; none when it has no elements.</summary>
    public static ZuRecurso[]? GetRecursosFromJson(JsonValue node)
    {
        if (node.IsMissing || node.Count <= 0) return null;
        return node.Elements
            .Select(r => new ZuRecurso(r.Get("id", ""), r.Get("url", ""), r.Get("tipo", ""), r.Get("plataforma", "")))
            .ToArray();
    }

    /// <summary>
    /// A creative of <paramref name="tipo"/>, walking the campaigns from <see cref="indiceCampanya"/> in turn
    /// (at most one round and one more); fails at once on no list or an empty entry, leaving the index.
    /// </summary>
    public ResultadoBusqueda buscarRecurso(string tipo)
    {
        int intentos = 0;
        while (true)
        {
            if (campanyas is not { } lista || (uint)indiceCampanya >= (uint)lista.Length || lista[indiceCampanya] is not { } campanya)
                return ResultadoBusqueda.Fallo;
            var recurso = campanya.Elegir(tipo);
            indiceCampanya++;
            if (indiceCampanya >= lista.Length) indiceCampanya = 0;
            if (recurso is not null) return new ResultadoBusqueda(recurso, campanya, false);
            intentos++;
            if (intentos > lista.Length) return ResultadoBusqueda.NadaEncontrado;
        }
    }
}

using System.Globalization;
using System.Text;
using Quorvel.App.Ads.Mediation;
using Quorvel.App.Analytics;
using Quorvel.App.Hosting;
using Quorvel.Engine.Core;
using Quorvel.Platform.Web;

namespace Quorvel.App.Ads.House;

// Page addresses (events flag, tracking query, default pages), page views and the loading of an address.
public sealed partial class ZuNuestraController
{
    /// <summary>The log texts of one kind of view: message, error and loaded callbacks.</summary>
    internal sealed record TextosVista(string Mensaje, string Error, string Cargado);

    internal static readonly TextosVista VistaBanner = new(
        "aaa ZuNuestraController-193: CallFromJS[{0}]", "aaa ZuNuestraController-199:2 CallOnError[{0}]", "aaa ZuNuestraController-207: CallOnLoaded[{0}]");
    internal static readonly TextosVista VistaInter = new(
        "aaa ZuNuestraController-373: CallFromJS[{0}]", "aaa ZuNuestraController-379:2 CallOnError[{0}]", "aaa ZuNuestraController-387: CallOnLoaded[{0}]");
    internal static readonly TextosVista VistaIncentivado = new(
        "aaa ZuNuestraController-419: CallFromJS[{0}]", "aaa ZuNuestraController-425:2 CallOnError[{0}]", "aaa ZuNuestraController-433: CallOnLoaded[{0}]");

    /// <summary>The script run after every load: the page sends back the browser's user agent.</summary>
    internal const string ScriptUserAgent = "Unity.call('ua=' + navigator.userAgent)";

    /// <summary>Folder of the data folder where asset pages are copied before they are shown.</summary>
    internal const string CarpetaPaginas = "webpages";

    // ---- device facts ------------------------------------------------------------------------

    // The app's id and version and the device id, as the install analytics gathered them.
    private static int IDApp => ZuAnaliticaController.IDApp;
    private static string? Version => ZuAnaliticaController.Version;
    private static string? id_telefono => ZuAnaliticaController.id_telefono;

    // ---- addresses ---------------------------------------------------------------------------

    /// <summary>The creative's page: its address, the events flag, then the tracking query (left out when it cannot be built).</summary>
    internal string direccionCreatividad(ZuRecurso recurso, string? idCampanya, int idApp, List<ZuUbicacion>? ubicaciones, int indice)
    {
        var url = recurso.url ?? "";
        url += url.ToLowerInvariant().Contains('?') ? "&enviar_eventos=true" : "?enviar_eventos=true";
        try { return url + consultaSeguimiento(recurso.id, idCampanya, idApp, ubicaciones, indice); }
        catch (ArgumentOutOfRangeException) { return url; }
    }

    /// <summary>The ten tracking pairs, values URL-encoded; throws when the placement index is outside the list.</summary>
    internal string consultaSeguimiento(string? idRecurso, string? idCampanya, int idApp, List<ZuUbicacion>? ubicaciones, int indice)
    {
        if (ubicaciones is null || (uint)indice >= (uint)ubicaciones.Count)
            throw new ArgumentOutOfRangeException(nameof(indice), "no placement " + indice);
        var sb = new StringBuilder();
        sb.Append("&app_origen=").Append(IDApp.ToString(CultureInfo.InvariantCulture));
        sb.Append("&version_app=").Append(Cod(Version));
        sb.Append("&app_destino=").Append(idApp.ToString(CultureInfo.InvariantCulture));
        sb.Append("&id_ubicacion=").Append(Cod(ubicaciones[indice].id));
        sb.Append("&id_recurso=").Append(Cod(idRecurso));
        sb.Append("&id_campanya=").Append(Cod(idCampanya));
        sb.Append("&idioma=").Append(Cod(PubliController.idioma));
        sb.Append("&pais=").Append(Cod(PubliController.pais));
        sb.Append("&plataforma=").Append("Android");
        sb.Append("&id_dispositivo=").Append(Cod(id_telefono));
        return sb.ToString();
    }

    /// <summary>The makers' web host (a setting) as an HTTPS origin; plain HTTP stays only for loopback.</summary>
    private string WebHost => SecureOrigin.Of(Game.Services.Get<AppSettings>()?.WebHost, "");

    internal ZuRecurso BannerPorDefecto() =>
        new("bannerDefecto", WebHost + "/publi/htmls/defaultBannerAndroid.html", "Banner", "Android");

    /// <summary>The default interstitial or rewarded page; the creative id stays "interPorDefecto" for both.</summary>
    internal string PaginaPorDefecto(string path, List<ZuUbicacion>? ubicaciones, int indice)
    {
        var id = ubicaciones is not null && (uint)indice < (uint)ubicaciones.Count ? ubicaciones[indice].id : null;
        return WebHost + path + "?enviar_eventos=true&app_origen=" + IDApp.ToString(CultureInfo.InvariantCulture)
            + "&version_app=" + Cod(Version) + "&app_destino=-1&id_ubicacion=" + Cod(id)
            + "&id_recurso=interPorDefecto&id_campanya=CampanyaPorDefecto&idioma=" + Cod(PubliController.idioma)
            + "&pais=" + Cod(PubliController.pais) + "&plataforma=" + "Android" + "&id_dispositivo=" + Cod(id_telefono);
    }

    // ---- page views --------------------------------------------------------------------------

    /// <summary>A new page view on an object of its own, whose callbacks log with the view's texts.</summary>
    internal WebView nuevaVista(string nombre, TextosVista textos)
    {
        var o = Game.CreateObject(nombre);
        var vista = o.AddComponent<WebView>();
        vista.Init(new WebViewCallbacks
        {
            OnMessage = m => Log(string.Format(CultureInfo.InvariantCulture, textos.Mensaje, m)),
            OnError = e => Log(string.Format(CultureInfo.InvariantCulture, textos.Error, e)),
            OnLoaded = u =>
            {
                Log(string.Format(CultureInfo.InvariantCulture, textos.Cargado, u));
                if (!vista.IsDestroyed) vista.EvaluateJS(ScriptUserAgent);
            },
            Transparent = false,
            UserAgent = "",
        });
        return vista;
    }

    /// <summary>Loads a web address, or a page of the app's assets (copied with its picture and script into the data folder).</summary>
    internal void cargarDireccion(WebView vista, string direccion)
    {
        if (direccion.StartsWith("http", StringComparison.Ordinal))
        {
            vista.LoadURL(direccion.Replace(" ", "%20", StringComparison.Ordinal));
            return;
        }
        foreach (var ext in new[] { ".jpg", ".js", ".html" })
        {
            var nombre = direccion.Replace(".html", ext, StringComparison.Ordinal);
            if (AssetPages.CopyToData(Game, Path.Combine(Game.DataFolder, CarpetaPaginas), nombre) is not { } copia)
            {
                if (ext == ".html") LogError("aaa ZuNuestraController-450: the asset page cannot be shown: " + direccion);
                continue;
            }
            if (ext == ".html") vista.LoadURL("file://" + copia.Replace(" ", "%20", StringComparison.Ordinal));
        }
    }
}

using Quorvel.App.Hosting;
using Quorvel.App.Names;
using Quorvel.Engine.Core;
using Quorvel.Engine.Net;
using Quorvel.Platform.Device;
using Quorvel.Platform.Social;
using System.Collections;
using System.Globalization;

namespace Quorvel.App.Analytics;

/// <summary>
/// Starts the social SDK, gathers the app and device facts the house ads and the consent popup read,
/// and registers a new installation with the makers' analytics server until it has acknowledged it.
/// </summary>
/// <remarks>It sits on a surviving object of the launch scene; the facts last the run and go back to
/// their start values when it is destroyed with the game.</remarks>
public sealed class ZuAnaliticaController : Component
{
    public int AppID;
    public string VersionCode = "1";

    public static int IDApp;
    public static string Version = "1";
    public static string app_name = "";
    public static string plataforma = "-";
    public static string pais = "00";
    public static string idioma = "00";
    public static string id_telefono = "";
    public static bool inicializada;

    private static ZuAnaliticaController? s_owner;

    public override void Awake()
    {
        KeepAcrossLoads();
        s_owner ??= this;
        var sdk = Sdk(Game);
        if (sdk.IsInitialized) sdk.ActivateApp();
        else sdk.Init(InitCallback, OnHideUnity);
    }

    public override void Start()
    {
        if (!inicializada)
        {
            try { inicializarDatos(); }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // A fact that can't be read ends this start: no registration until the facts are there.
                LogError("aaa ZuAnalyticaController-70: Error leyendo los datos del dispositivo: " + e.Message);
                return;
            }
        }
        if (!Game.Store.HasKey(StoredKeys.Registrada) || Game.Store.GetInt(StoredKeys.Registrada, 0) <= 0)
            StartRoutine(nuevaInstalacion());
    }

    public override void OnDestroy()
    {
        if (!ReferenceEquals(s_owner, this)) return;
        s_owner = null;
        IDApp = 0;
        Version = "1";
        app_name = "";
        plataforma = "-";
        pais = idioma = "00";
        id_telefono = "";
        inicializada = false;
    }

    private void InitCallback()
    {
        var sdk = Sdk(Game);
        if (sdk.IsInitialized) sdk.ActivateApp();
        else Log("Failed to Initialize the Facebook SDK");
    }

    private void OnHideUnity(bool isGameShown) => Game.Time.TimeScale = isGameShown ? 1 : 0;

    /// <summary>Gathers the facts into the statics; throws when one can't be read, leaving those gathered so far.</summary>
    public void inicializarDatos()
    {
        var facts = DeviceFacts.Of(Game);
        IDApp = AppID;
        Version = VersionCode;
        id_telefono = facts.InstallationId;
        Log("aaa ZuAnalyticaController-65: ID Teléfono->" + id_telefono);
        app_name = string.Concat((facts.ProductName ?? "").Where(c => !char.IsWhiteSpace(c)));
        plataforma = "-";
        pais = "00";
        idioma = "00";
        plataforma = "Android";
        pais = facts.LocaleCountry;
        idioma = facts.LocaleLanguage;
        inicializada = true;
    }

    /// <summary>One registration request; "recibido" marks the installation registered for good.</summary>
    public IEnumerator nuevaInstalacion()
    {
        var server = SecureOrigin.Of(Game.Services.Get<AppSettings>()?.AnalyticsServer, "");
        // Values are URL-encoded so that a country, a name or an id can't change the request.
        var url = server + "/analytic-recieve?i=" + AppID.ToString(CultureInfo.InvariantCulture)
            + "&n=" + Uri.EscapeDataString(app_name) + "&p=" + Uri.EscapeDataString(plataforma)
            + "&c=" + Uri.EscapeDataString(pais) + "&l=" + Uri.EscapeDataString(idioma)
            + "&d=" + Uri.EscapeDataString(id_telefono) + "&v=" + Uri.EscapeDataString(VersionCode ?? "");
        Log("aaa ZuAnalyticaController-99: " + url);
        Log("aaa ZuAnalyticaController-101: url: " + url);
        if (server.Length == 0)
        {
            Log("aaa  ZuAnalyticaController-106:no analytics server is set");
            yield break;
        }
        WebRequest www = Game.Http.Get(url);
        yield return www;
        if (www.Error is not null)
        {
            Log("aaa  ZuAnalyticaController-106:" + www.Error);
            yield break;
        }
        var body = www.Text;
        if (body == "recibido")
        {
            Game.Store.SetInt(StoredKeys.Registrada, 1);
            Game.Store.Save();
            Log("aaa  ZuAnalyticaController-114: instalación registrada");
        }
        else Log("aaa ZuAnalyticaController-118: instalación NO registrada: " + LogText.Outside(body));
    }

    /// <summary>Logs the app event <paramref name="nombre_evento"/> with the value 1 through the social SDK.</summary>
    public static void RegistrarEventoFacebookAnalytics(Game game, string nombre_evento) =>
        Sdk(game).LogAppEvent(nombre_evento, 1f);

    /// <summary>The two-letter code of the system language, "EN" for any language the table does not name.</summary>
    public static string Get2LetterISOCodeFromSystemLanguage(Game game)
    {
        string language;
        try { language = DeviceFacts.Of(game).SystemLanguage; }
        catch (Exception e) when (e is not OutOfMemoryException) { language = SystemLanguages.Unknown; }
        return SystemLanguages.TwoLetterCode(language);
    }

    /// <summary>The social SDK the app was given, or the local stand-in.</summary>
    public static ISocialSdk Sdk(Game game) =>
        game.Services.GetOrAdd<ISocialSdk>(() => new LocalSocialSdk(game,
            () => SecureOrigin.Of(game.Services.Get<AppSettings>()?.AnalyticsServer, ""), "quorvel"));
}

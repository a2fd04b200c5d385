using System.Collections.Frozen;
using Quorvel.App.Ads.House;
using Quorvel.App.Ads.Mediation;
using Quorvel.App.Analytics;
using Quorvel.App.Names;
using Quorvel.Engine.Core;
using Quorvel.Engine.UI;

namespace Quorvel.App.Consent;

/// <summary>
/// The consent popup for relevant (personalised) ads: a general text, one link per network's policy
/// page, a question and two answers stored in "GDPR_Aceptado" (1 accepted, 2 rejected). It is filled
/// once the networks are set up, shows itself to unanswered European users, and the splash's ad
/// settings entry opens it again.
/// </summary>
/// <remarks>Its panel is child 0 of its object. While shown it is on the back stack: Escape closes a
/// popup that has been answered before, and only points at the two answers while there is none.</remarks>
public sealed class ZuGDPRPopup : Component, IBackTarget
{
    public const string paisesUE = "DE,AT,BE,BG,CY,HR,DK,SK,SI,ES,EE,FI,FR,EL,HU,IO,IT,LV,LT,LU,MT,NL,PL,PT,UK,CZ,RO,SE,";

    // The device reports ISO codes: the list writes Greece, Ireland and the United Kingdom otherwise
    // (EL, IO, UK), and Iceland, Liechtenstein and Norway follow the same rules. Whole codes only, so
    // that a piece of a code ("E") is not taken for a country.
    private static readonly FrozenSet<string> s_zonaConsentimiento =
        paisesUE.Split(',', StringSplitOptions.RemoveEmptyEntries).Concat(["GR", "IE", "GB", "IS", "LI", "NO"])
            .ToFrozenSet(StringComparer.OrdinalIgnoreCase);

    private static ZuGDPRPopup? s_esta;

    /// <summary>The live popup, or null before it started (or after its game ended).</summary>
    public static ZuGDPRPopup? esta => s_esta is { IsDestroyed: false } ? s_esta : null;

    public SceneObject? contenedorLinks;
    public SceneObject? texto_general;
    public SceneObject? pregunta;
    public SceneObject? aceptar;
    public SceneObject? rechazar;

    /// <summary>Shown when Escape is pressed before any answer.</summary>
    public SceneObject? aviso;

    private SceneObject? Panel => Object.Children.Count > 0 ? Object.Children[0] : null;

    /// <summary>Whether the panel is on screen.</summary>
    public bool Mostrado => Panel?.ActiveSelf == true;

    public override void Start() => s_esta = this;

    public override void OnDestroy()
    {
        Game.BackStack.Remove(this);
        if (ReferenceEquals(s_esta, this)) s_esta = null;
    }

    /// <summary>The settings button's test: the device country is in the consent area, or unknown.</summary>
    public static bool isEurope() => enZonaConsentimiento(ZuAnaliticaController.pais);

    /// <summary>Whether users in <paramref name="pais"/> (an ISO country code, any letter case) are asked; an empty country is.</summary>
    public static bool enZonaConsentimiento(string pais) => pais.Length == 0 || s_zonaConsentimiento.Contains(pais);

    /// <summary>Fills the policy links from the network controllers; shows the popup to an unanswered European user; sets Spanish texts.</summary>
    public static void inicializarPopup()
    {
        var pc = PubliController.publiController;
        pc?.Log("aaa: ZuGDPRPopup:23: inicializarPopup()");
        if (esta is not { } p) return;
        p.Log("YOQUESE: if");
        var objetos = pc?.controladoresRedes ?? [];
        for (int i = 0; i < objetos.Count; i++)
        {
            p.Log("YOQUESE: " + i);
            // An object without a controller, or too few link entries, leaves that link out rather than the whole popup.
            if (objetos[i].GetComponent<ZuControladorRedParent>() is not { } cr)
            {
                p.LogError("aaa: ZuGDPRPopup:30: the object '" + objetos[i].Name + "' carries no network controller");
                continue;
            }
            p.Log("Nombrepublico: " + cr.nombrePublico + " + Ads Policy");
            if (p.contenedorLinks is not { } links || i >= links.Children.Count)
            {
                p.LogError("aaa: ZuGDPRPopup:31: no link entry for " + cr.nombrePublico);
                continue;
            }
            var entrada = links.Children[i];
            entrada.SetActive(true);
            if (entrada.Children[0].GetComponent<UIText>() is { } texto) texto.Text = cr.nombrePublico + ConsentTexts.PolicySuffix;
            if (entrada.GetComponent<UIButton>() is { } boton) boton.Clicked += () => p.clickPoliticas(cr);
        }

        int aceptado = p.Game.Store.GetInt(StoredKeys.GdprAceptado, 0);
        p.Log("YOQUESE: Aceptado " + aceptado);
        if (aceptado != 0) return;
        var paisMayus = ZuAnaliticaController.pais.ToUpperInvariant();
        p.Log("YOQUESE: POPUP");
        p.Log("aaa: ZuGDPRPopup:39: inicializarPopup() país->" + paisMayus);
        p.Log("YOQUESE PAIS: " + paisMayus);
        if (enZonaConsentimiento(paisMayus))
        {
            p.Log("YOQUESE: EU");
            p.MostrarPanel();
        }
        if (ZuAnaliticaController.Get2LetterISOCodeFromSystemLanguage(p.Game).ToUpperInvariant() == "ES")
        {
            p.Log("YOQUESE: ESPANA");
            p.PonerTextos(ConsentTexts.GeneralEs, ConsentTexts.QuestionEs, ConsentTexts.AcceptEs, ConsentTexts.RejectEs);
        }
    }

    /// <summary>Opens the popup (the splash's ad settings entry).</summary>
    public void mostrarPopupGDPR() => MostrarPanel();

    /// <summary>Opens the network's policy page full screen.</summary>
    public void clickPoliticas(ZuControladorRedParent cr)
    {
        if (ZuNuestraController.esta is { } nuestra) nuestra.mostrarURL(Texts.PageInLanguage(Game, cr.linkPoliticas));
        else LogError("aaa ZuGDPRPopup-104: the house-ads controller is not running, the policy page cannot be shown: " + cr.linkPoliticas);
    }

    public void clickAceptar() => Responder(1);

    public void clickRechazar() => Responder(2);

    private void Responder(int respuesta)
    {
        // Saved before the panel goes, so the answer survives whatever happens next.
        Game.Store.SetInt(StoredKeys.GdprAceptado, respuesta);
        Game.Store.Save();
        OcultarPanel();
    }

    public void OnBack()
    {
        if (Game.Store.GetInt(StoredKeys.GdprAceptado, 0) != 0) OcultarPanel();
        else aviso?.SetActive(true);
    }

    private void MostrarPanel()
    {
        if (Panel is not { } panel) return;
        aviso?.SetActive(false);
        panel.SetActive(true);
        Game.BackStack.Push(this);
    }

    private void OcultarPanel()
    {
        Panel?.SetActive(false);
        Game.BackStack.Remove(this);
    }

    /// <summary>Sets the general text, the question and the two answers' labels.</summary>
    public void PonerTextos(string general, string question, string accept, string reject)
    {
        SetText(texto_general, general);
        SetText(pregunta, question);
        SetText(aceptar, accept);
        SetText(rechazar, reject);
    }

    private static void SetText(SceneObject? o, string text)
    {
        if (o?.GetComponentInChildren<UIText>(includeInactive: true) is { } t) t.Text = text;
    }
}

/*
 * Checks who is asked for consent, in which language, and what an answer stores. The constructor
 * hooks the popup's start into PubliController, so applying the app's configuration in Run both
 * starts the popup and sets up the networks. The country is static state in ZuAnaliticaController
 * and the answer is the stored key GdprAceptado: 0 is unanswered, 1 accepted and 2 rejected. Tests
 * then click or press Escape and read the popup, the back stack and the store.
 */
using Quorvel.App.Ads.House;
using Quorvel.App.Ads.Mediation;
using Quorvel.App.Analytics;
using Quorvel.App.Consent;
using Quorvel.App.Names;
using Quorvel.App.Scenes;
using Quorvel.App.Tests.Ads.Mediation;
using Quorvel.Engine.Core;
using Quorvel.Engine.Hosting;
using Quorvel.Engine.Input;
using Quorvel.Engine.UI;
using Quorvel.Platform.Device;
using Quorvel.Platform.Web;

namespace Quorvel.App.Tests.Consent;

public sealed class ConsentPopupTests : IDisposable
{
    private readonly HeadlessHost _h = new(540, 960);

    /// <summary>
    /// The hook is static and has to be in place before aplicarDatosApp, which triggers it.
    /// </summary>
    public ConsentPopupTests() => PubliController.alInicializarControladores = ZuGDPRPopup.inicializarPopup;

    public void Dispose()
    {
        _h.Dispose();
        // The country outlives the host, so it is put back to a code outside the consent area for
        // the next test.
        ZuAnaliticaController.pais = "00";
    }

    /// <summary>The popup started, a device in <paramref name="country"/> speaking <paramref name="language"/>, and the networks set up.</summary>
    private ZuGDPRPopup Run(string country, string language = "English", int? stored = null, params FakeRed[] reds)
    {
        _h.Game.Services.Set<IDeviceFacts>(new FixedDeviceFacts(SystemLanguage: language));
        // Without a stored value the key stays absent, which counts as unanswered.
        if (stored is { } s) _h.Game.Store.SetInt(StoredKeys.GdprAceptado, s);
        // Built with the English texts, so Spanish ones seen later were set by the popup itself.
        var popup = ConsentRig.BuildPopup(_h.Game, es: false);
        var pc = PubliKit.Start(_h.Game);
        // Country and networks are set before aplicarDatosApp, because the popup decides during
        // that call whether to show and which links to fill.
        ZuAnaliticaController.pais = country;
        pc.controladoresRedes = [.. reds.Select(r => r.Object)];
        pc.aplicarDatosApp(ConfigBodies.Minimal);
        return popup;
    }

    /// <summary>
    /// Includes inactive objects, since the texts of a popup that stayed hidden are read too.
    /// </summary>
    private string Text(SceneObject? o) => o!.GetComponentInChildren<UIText>(includeInactive: true)!.Text;

    public static TheoryData<string, bool> ConsentArea()
    {
        var cases = new TheoryData<string, bool>();
        foreach (var code in ZuGDPRPopup.paisesUE.Split(',', StringSplitOptions.RemoveEmptyEntries)) cases.Add(code, true);
        // Codes expected besides the popup's own list, some in lower or mixed case. The empty code
        // counts as inside, so an unknown country is asked.
        foreach (var code in new[] { "GR", "IE", "GB", "IS", "LI", "NO", "gr", "ie", "Gb", "no", "de", "" }) cases.Add(code, true);
        // Fragments such as "E", "ES," or "DE,AT" could pass a plain substring search of the
        // comma-separated list, so they must fail. The leading space in " ES" shows that codes are
        // not trimmed.
        foreach (var code in new[] { "US", "MX", "E", "S", "D", "ES,", "DE,AT", "ESP", "00", "us", " ES" }) cases.Add(code, false);
        return cases;
    }

    [Theory]
    [MemberData(nameof(ConsentArea))]
    public void The_consent_area_is_the_lists_codes_with_the_ISO_and_EEA_ones_matched_whole_in_any_case(string country, bool asked) =>
        Assert.Equal(asked, ZuGDPRPopup.enZonaConsentimiento(country));

    /// <summary>
    /// Country and language act separately: US with Spanish stays hidden yet gets the Spanish
    /// texts, and a language other than Spanish, such as Chinese Simplified, gets English.
    /// </summary>
    [Theory]
    [InlineData("es", "Spanish", true, true)]
    [InlineData("US", "Spanish", false, true)]
    [InlineData("GR", "English", true, false)]
    [InlineData("GB", "English", true, false)]
    [InlineData("IE", "Spanish", true, true)]
    [InlineData("no", "English", true, false)]
    [InlineData("E", "English", false, false)]
    [InlineData("", "English", true, false)]
    [InlineData("FR", "Chinese Simplified", true, false)]
    public void An_unanswered_popup_shows_in_the_listed_countries_and_speaks_Spanish_on_a_Spanish_system(
        string country, string language, bool shown, bool spanish)
    {
        var popup = Run(country, language);
        Assert.Equal(shown, popup.Mostrado);
        // The popup is on the back stack just while it is shown, which is how Escape reaches it.
        Assert.Equal(shown, _h.Game.BackStack.Contains(popup));
        Assert.Equal(spanish ? ConsentTexts.QuestionEs : ConsentTexts.QuestionEn, Text(popup.pregunta));
        Assert.Equal(spanish ? "Aceptar" : "Accept", Text(popup.aceptar));
        Assert.Equal(spanish ? "Rechazar" : "Reject", Text(popup.rechazar));
        Assert.StartsWith(spanish ? "Nos tomamos muy en serio tu derecho a la privacidad y queremos informarte de la manera en que utilizamos tus datos." : "We take",
            Text(popup.texto_general), StringComparison.Ordinal);

        // The splash's ad-settings entry is there exactly where the popup may show itself.
        var entry = _h.Game.CreateObject("AdSettingsButton");
        // The entry starts active, and GDPRButton has hidden it by the end of the step where the
        // popup may not show itself.
        entry.AddComponent<GDPRButton>();
        _h.Step();
        Assert.Equal(shown, entry.ActiveSelf);
    }

    [Fact]
    public void An_answer_stored_before_keeps_the_popup_hidden_but_the_links_are_filled()
    {
        // A stored rejection is an answer like any other, so 2 keeps the popup closed as well.
        var popup = Run("ES", "Spanish", stored: 2, FakeRed.On(_h.Game, "Admob", "Google Admob"));
        Assert.False(popup.Mostrado);
        Assert.Equal("Google Admob Ads Policy", Text(popup.contenedorLinks!.Children[0]));
        Assert.True(_h.Game.Log.Contains("YOQUESE: Aceptado 2"));
        // Only an unanswered run sets the Spanish texts; the scene's stay.
        Assert.Equal(ConsentTexts.QuestionEn, Text(popup.pregunta));
    }

    [Fact]
    public void Each_network_gets_its_policy_link_in_order_and_a_link_opens_that_networks_page()
    {
        var reds = new[] { "A", "B", "C", "D" }.Select(n => FakeRed.On(_h.Game, n, n, "https://web.example.test/" + n + "_gdpr.html")).ToArray();
        var popup = Run("DE", reds: reds);
        var links = popup.contenedorLinks!.Children;
        // The container has more link slots than the four networks; the first four are filled in
        // network order and the rest stay inactive.
        Assert.Equal(["A Ads Policy", "B Ads Policy", "C Ads Policy", "D Ads Policy"], links.Take(4).Select(l => Text(l)));
        Assert.All(links.Take(4), l => Assert.True(l.ActiveSelf));
        Assert.All(links.Skip(4), l => Assert.False(l.ActiveSelf));

        // The house-ads controller's full-screen page view takes the page (no browser is started here).
        _h.Game.Services.Set(new WebBrowserHost(new WebBrowserOptions { ChromiumPath = "/nonexistent/quorvel-test/chromium" }));
        var house = _h.Game.CreateObject("ZuNuestraController");
        NuestraRig.Build(house);
        _h.Step();
        // The second link belongs to network B, whose page opens with idioma=en added to its
        // address. The house controller is built beforehand because the address is read from its
        // page view.
        links[1].GetComponent<UIButton>()!.Click();
        Assert.Equal("https://web.example.test/B_gdpr.html?idioma=en", ZuNuestraController.esta!.webViewInter!.Url);
    }

    [Fact]
    public void Accepting_saves_before_the_panel_hides_and_rejecting_stores_2()
    {
        var popup = Run("ES");
        // Set from inside the hide: the watcher on the popup's first child runs as that child is
        // disabled. By then the save count must have risen and a second SettingsStore opened on
        // the same path must read 1, so the answer is on disk and not just in memory.
        bool savedWhileShown = false;
        var store = _h.Game.Store;
        int saves = store.SaveCount;
        popup.Object.Children[0].AddComponent<WatchOnDisable>().OnHidden = () =>
            savedWhileShown = store.SaveCount > saves && new Quorvel.Engine.Core.SettingsStore(store.Path, _h.Game.Log).GetInt(StoredKeys.GdprAceptado) == 1;
        _h.Game.Find("Aceptar")!.GetComponent<UIButton>()!.Click();
        Assert.True(savedWhileShown);
        Assert.False(popup.Mostrado);
        Assert.False(_h.Game.BackStack.Contains(popup));

        // An answered popup can be opened again, and the new answer replaces the stored 1 with 2.
        popup.mostrarPopupGDPR();
        popup.clickRechazar();
        Assert.Equal(2, store.GetInt(StoredKeys.GdprAceptado));
    }

    [Fact]
    public void Escape_does_not_dismiss_an_unanswered_popup_but_closes_one_reopened_after_an_answer()
    {
        var popup = Run("ES");
        var hint = popup.aviso!;
        _h.Input.Key(Key.Escape);
        _h.Step();
        Assert.True(popup.Mostrado);
        // Escape without an answer brings up the hint instead of closing, and stores nothing.
        Assert.True(hint.ActiveSelf);
        Assert.Equal(0, _h.Game.Store.GetInt(StoredKeys.GdprAceptado));

        popup.clickAceptar();
        popup.mostrarPopupGDPR();
        // Reopening clears the hint left from the refused Escape. With an answer stored, Escape
        // now closes the popup and leaves the 1 as it was.
        Assert.False(hint.ActiveSelf);
        _h.Input.Key(Key.Escape);
        _h.Step();
        Assert.False(popup.Mostrado);
        Assert.Equal(1, _h.Game.Store.GetInt(StoredKeys.GdprAceptado));
    }

    [Fact]
    public void Without_a_started_popup_the_networks_are_still_set_up_and_nothing_is_shown()
    {
        // No popup is built here, but the hook from the constructor still runs, as the first log
        // line shows. The network must get its init call all the same, and the missing second line
        // shows that the popup's start went no further.
        var pc = PubliKit.Start(_h.Game);
        var red = FakeRed.On(_h.Game, "Admob");
        pc.controladoresRedes = [red.Object];
        pc.aplicarDatosApp(ConfigBodies.Minimal);
        Assert.Equal(["init"], red.Calls);
        Assert.True(_h.Game.Log.Contains("aaa: ZuGDPRPopup:23: inicializarPopup()"));
        Assert.False(_h.Game.Log.Contains("YOQUESE: if"));
    }

    /// <summary>
    /// Reports from OnDisable, so its callback runs while the hide is under way and can see the
    /// state at that moment.
    /// </summary>
    private sealed class WatchOnDisable : Component
    {
        public Action? OnHidden;
        public override void OnDisable() => OnHidden?.Invoke();
    }
}

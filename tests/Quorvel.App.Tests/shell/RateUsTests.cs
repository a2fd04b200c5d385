/*
 * Drives the rate-us dialog from its first showing to the moment it closes itself. Dialog builds
 * it hidden on a new canvas, and Show activates it, which runs its set-up; texts and language
 * entries must therefore be changed between the two. StarPressed then marks a rating, and SendRate
 * stores it as rated, may open the store and shows a thank-you toast. The toast is an object apart
 * from the dialog, so ThanksShown looks it up in the whole game.
 */
using Quorvel.App.Names;
using Quorvel.App.Shell;
using Quorvel.App.Widgets;
using Quorvel.Engine.Core;
using Quorvel.Engine.Hosting;
using Quorvel.Engine.UI;

namespace Quorvel.App.Tests.Shell;

public sealed class RateUsTests : IDisposable
{
    /// <summary>
    /// Not readonly: the language tests dispose this host and put one with another device language
    /// in its place. A frame lasts 0.1 s, which keeps the timed waits short.
    /// </summary>
    private ShellHost _h = new(frameTime: 0.1f);

    public void Dispose() => _h.Dispose();

    private RateUs Dialog()
    {
        var canvas = Ui.Canvas(_h.Game);
        return RateUsDialog.Build(canvas);
    }

    private static void Show(RateUs r) => r.Object.SetActive(true);

    /// <summary>
    /// The index counts from 0, so the star pressed as number 3 is index 2. A star is filled when
    /// it shows the estrellaCon sprite.
    /// </summary>
    private static bool Filled(RateUs r, int i) => r.stars[i].Object.GetComponent<UIImage>()!.Sprite == r.estrellaCon;

    /// <summary>The thank-you line the toast shows, read while it is fully visible.</summary>
    private string ThanksShown()
    {
        // Inactive objects are searched too, because the toast may not be showing yet. The wait
        // lasts at most 2 s and advances the game clock, which callers that time the closing have
        // to allow for.
        var text = _h.Game.FindIncludingInactive("RateUsThanks")!.GetComponentInChildren<UIText>(includeInactive: true)!;
        Assert.True(_h.Host.RunUntil(() => text.Object.ActiveSelf && text.Color.A >= 1f, 2));
        return text.Text;
    }

    [Fact]
    public void Set_up_runs_on_the_first_showing_with_the_fixed_colours_and_empty_stars()
    {
        var r = Dialog();
        Assert.False(r.IsSetUp); // built hidden: nothing has run yet
        Show(r);
        Assert.True(r.IsSetUp);
        Assert.Equal(RateUs.DefaultTitle, r.title!.Text);
        Assert.Equal(RateUs.DefaultSend, r.btn_send_text!.Text);
        Assert.Equal(new ColorF(1 / 255f, 135 / 255f, 95 / 255f, 1), r.btn_send_text.Color);
        Assert.Equal(RateUs.AccentColor, r.btn_cancel!.Color);
        Assert.All(r.stars, s => Assert.Equal(RateUs.AccentColor, s.Object.GetComponent<UIImage>()!.Color));
        Assert.Equal(5, r.stars.Count);
        Assert.All(Enumerable.Range(0, 5), i => Assert.False(Filled(r, i)));
        Assert.Equal(r.fondoSprite1, r.fondo!.GetComponent<UIImage>()!.Sprite);
        Assert.Equal(ColorF.White, r.fondo.GetComponent<UIImage>()!.Color);
        Assert.True(r.mainMessageCanvas!.ActiveSelf);
    }

    [Fact]
    public void The_stars_keep_clear_of_the_text_above_and_the_buttons_below()
    {
        var r = Dialog();
        Show(r);
        _h.Step();
        var stars = r.stars.Select(s => s.Object.GetComponent<UIRect>()!.ScreenRect()).ToList();
        // With y up, a rectangle's Y is its lower edge. The lowest star edge is compared with the
        // highest button edge, and the highest star edge with the bottom of the description.
        float starsBottom = stars.Min(s => s.Y), starsTop = stars.Max(s => s.Y + s.Height);
        float buttonsTop = new[] { "CancelButton", "SendButton" }
            .Select(n => _h.Game.Find(n)!.GetComponent<UIRect>()!.ScreenRect()).Max(b => b.Y + b.Height);
        var description = r.description!.Rect!.ScreenRect();
        // Screen rectangles are y up; at 540 wide one layout unit is half a pixel.
        Assert.True(starsBottom - buttonsTop >= 10, $"stars end at {starsBottom}, buttons reach {buttonsTop}");
        Assert.True(description.Y >= starsTop, $"description from {description.Y}, stars up to {starsTop}");
    }

    [Fact]
    public void A_star_fills_up_to_itself_changes_the_backdrop_and_is_stored()
    {
        var r = Dialog();
        Show(r);
        // Hidden by hand, so that finding it active below proves the press showed it.
        r.btn_send!.SetActive(false);
        r.StarPressed(3);
        Assert.Equal([true, true, true, false, false], Enumerable.Range(0, 5).Select(i => Filled(r, i)));
        Assert.Equal(r.fondoSprite2, r.fondo!.GetComponent<UIImage>()!.Sprite);
        Assert.True(r.btn_send.ActiveSelf);
        // The value is read after a restart, so it must have been saved and not merely held in
        // memory.
        _h.Host.Restart();
        Assert.Equal(3, _h.Store.GetInt(StoredKeys.RateToSend, -1));
    }

    /// <summary>
    /// The store opens from four stars up. The message index is the number of stars less one, and
    /// sending without a star uses index 0, the same as one star.
    /// </summary>
    [Theory]
    [InlineData(0, false, 0)] // send without a star
    [InlineData(1, false, 0)]
    [InlineData(3, false, 2)]
    [InlineData(4, true, 3)]
    [InlineData(5, true, 4)]
    public void Send_rates_opens_the_store_only_above_three_and_thanks_by_the_stars(int stars, bool store, int message)
    {
        var r = Dialog();
        Show(r);
        if (stars > 0) r.StarPressed(stars);
        r.SendRate();
        // The dialog counts as rated even when nothing was chosen or the store was not opened.
        Assert.Equal(1, _h.Store.GetInt(StoredKeys.IsRated, 0));
        Assert.Equal(store, _h.System.OpenedUrls.Contains(r.urlAndroid));
        Assert.False(r.mainMessageCanvas!.ActiveSelf);
        Assert.Equal(RateUs.DefaultMessages[message], ThanksShown());

        // The dialog closes itself 3 s after the send, ready for the next showing.
        _h.Run(3.1);
        Assert.False(r.Object.ActiveSelf);
        // Closing puts the stored rating back to 1 whatever was sent, and brings back the main
        // message, the send button and five empty stars.
        Assert.Equal(1, _h.Store.GetInt(StoredKeys.RateToSend, -1));
        Assert.True(r.mainMessageCanvas.ActiveSelf);
        Assert.True(r.btn_send!.ActiveSelf);
        Assert.All(Enumerable.Range(0, 5), i => Assert.False(Filled(r, i)));
        Show(r);
        Assert.Equal(RateUs.DefaultTitle, r.title!.Text);
    }

    [Fact]
    public void The_thank_you_toast_outlives_the_dialog_closing()
    {
        var r = Dialog();
        Show(r);
        r.StarPressed(5);
        r.SendRate();
        var text = _h.Game.FindIncludingInactive("RateUsThanks")!.GetComponentInChildren<UIText>(includeInactive: true)!;
        // At 2.8 s the dialog has not reached its closing time and the toast is still up. At 4.3 s
        // both are gone.
        _h.Run(2.8);
        Assert.True(text.Object.ActiveInHierarchy);
        _h.Run(1.5);
        Assert.False(text.Object.ActiveInHierarchy);
        Assert.False(r.Object.ActiveSelf);
    }

    /// <summary>
    /// The tag ends up in each text behind a prefix of its own, so "2-b" can only be the two-star
    /// message of entry b.
    /// </summary>
    private static LanguageText Entry(string lang, string tag) => new()
    {
        Lang = lang, Tittle = "T-" + tag, Description = "D-" + tag, Cancel = "C-" + tag, Send = "S-" + tag,
        Mssg1star = "1-" + tag, Mssg2star = "2-" + tag, Mssg3star = "3-" + tag, Mssg4star = "4-" + tag, Mssg5star = "5-" + tag,
    };

    /// <summary>
    /// Each entry is written as a two-letter language, a colon and a tag. An empty winner means the
    /// built-in texts.
    /// </summary>
    public static TheoryData<string, string[], string> Languages => new()
    {
        { "es", [], "" },                               // no table: the built-in English
        { "es", ["en:a", "es:b"], "b" },                // the device's entry
        { "fr", ["en:a", "es:b"], "a" },                // no match: entry 0, not the built-in texts
        { "es", ["es:a", "en:b", "es:c"], "c" },        // two entries for the language: the later wins
        { "es", ["en:a", "es:b", "de:c"], "b" },
    };

    [Theory]
    [MemberData(nameof(Languages))]
    public void The_language_table_picks_entry_zero_then_the_last_entry_of_the_device_language(string lang, string[] entries, string winner)
    {
        // The old host is disposed here because Dispose sees only the one the field holds at the
        // end.
        _h.Dispose();
        _h = new ShellHost(device: new FixedDeviceInfo(SystemLanguage: lang == "es" ? "Spanish" : "French", LanguageCode: lang), frameTime: 0.1f);
        var r = Dialog();
        // The built dialog comes with its own language entries. They have to be replaced before
        // Show, since the set-up picks the language on the first showing.
        r.languagesTexts.Clear();
        // "es:b" splits into language "es" and tag "b", which works only with two-letter codes.
        foreach (var e in entries) r.languagesTexts.Add(Entry(e[..2], e[3..]));
        Show(r);
        bool builtIn = winner.Length == 0;
        Assert.Equal(builtIn ? RateUs.DefaultTitle : "T-" + winner, r.title!.Text);
        Assert.Equal(builtIn ? RateUs.DefaultDescription : "D-" + winner, r.description!.Text);
        Assert.Equal(builtIn ? RateUs.DefaultCancel : "C-" + winner, r.btn_cancel!.Text);
        Assert.Equal(builtIn ? RateUs.DefaultSend : "S-" + winner, r.btn_send_text!.Text);

        // Two stars lead to message index 1, so the thank-you line is checked to come from the
        // same entry as the labels.
        r.StarPressed(2);
        r.SendRate();
        Assert.Equal(builtIn ? RateUs.DefaultMessages[1] : "2-" + winner, ThanksShown());
    }

    [Fact]
    public void The_dialog_built_for_the_scenes_speaks_spanish_on_a_spanish_device()
    {
        _h.Dispose();
        _h = new ShellHost(device: new FixedDeviceInfo(SystemLanguage: "Spanish", LanguageCode: "es"), frameTime: 0.1f);
        var r = Dialog();
        Show(r);
        Assert.Equal("Valóranos", r.title!.Text);
        Assert.Equal("Enviar", r.btn_send_text!.Text);
        // No star was pressed, so this is the Spanish message for the lowest rating.
        r.SendRate();
        Assert.Equal("Lo sentimos. Intentaremos mejorar :(", ThanksShown());
    }
}

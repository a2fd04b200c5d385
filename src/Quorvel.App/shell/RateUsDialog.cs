/*
 * Assembles the rating dialog as a tree of scene objects and hands each piece to a RateUs
 * component, which does all the work afterwards. Build wires the stars and both buttons to that
 * component's methods, gives it the two texts entries and the two card pictures, and returns it
 * while its object is still inactive. The first activation then runs RateUs's own set-up, which
 * reads these fields, so they must be filled before the dialog is shown. The card pictures are
 * composed as SVG text from the theme's colours, one for each state of the dialog.
 */
using System.Numerics;
using Quorvel.App.Content.Pictures;
using Quorvel.App.Widgets;
using Quorvel.Engine.Core;
using Quorvel.Engine.Rendering;
using Quorvel.Engine.UI;

namespace Quorvel.App.Shell;

/// <summary>Builds the rate-us dialog for a dance scene's canvas.</summary>
public static class RateUsDialog
{
    /// <summary>
    /// The dialog over the whole canvas, hidden, with its thank-you toast beside it (the toast must
    /// outlive the dialog's own closing). Show it with <c>rateUs.Object.SetActive(true)</c>.
    /// </summary>
    public static RateUs Build(SceneObject canvas)
    {
        var dialog = Ui.Group(canvas, "RateUs");
        // Off before the script is added: its set-up belongs to the first showing, wherever this is built.
        dialog.SetActive(false);
        var scrim = dialog.AddComponent<UIImage>();
        scrim.Color = Theme.Scrim;
        var rate = dialog.AddComponent<RateUs>();

        var card = Ui.Rect(dialog, "Card", new Vector2(0.5f), new Vector2(0, 40), new Vector2(920, 1120));
        // Made before MainMessage so that it draws beneath it, and kept outside it so that the
        // card stays visible while the thank-you closing hides the message.
        var fondo = Ui.Group(card, "Fondo");
        var back = fondo.AddComponent<UIImage>();
        back.Sprite = CardArt(false);
        rate.fondo = fondo;
        rate.fondoSprite1 = CardArt(false);
        rate.fondoSprite2 = CardArt(true);

        // Holds everything the closing routine hides at once. RateUs.OnBack also reads its active
        // flag to tell whether that closing is running, so the title, stars and buttons belong
        // under it.
        var main = Ui.Group(card, "MainMessage");
        rate.mainMessageCanvas = main;
        rate.title = Ui.Text(main, "Title", RateUs.DefaultTitle, new Vector2(0.5f, 1f), new Vector2(0, -370), new Vector2(800, 100),
            Theme.HeadingSize + 8, Theme.TextDark, font: "bold");
        rate.description = Ui.Text(main, "Description", RateUs.DefaultDescription, new Vector2(0.5f, 1f), new Vector2(0, -490),
            new Vector2(780, 200), Theme.BodySize, Theme.TextMuted);

        rate.estrellaSin = Art.Icon(Icons.Star);
        rate.estrellaCon = Art.Icon(Icons.StarFilled);
        // Clear of the buttons under it, so a star is not pressed for Cancel or Send.
        var row = Ui.Rect(main, "Stars", new Vector2(0.5f, 1f), new Vector2(0, -690), new Vector2(800, 150));
        for (int i = 0; i < 5; i++)
        {
            // A fresh copy for each pass: the click handler runs long after the loop, when a
            // captured i would be 5 for every star.
            int num = i + 1;
            // Centres fall at -312, -156, 0, 156 and 312, so stars 140 wide leave gaps of 16 and
            // end at 382 either side, inside the row's 400.
            var starObj = Ui.Rect(row, "Star" + num, new Vector2(0.5f), new Vector2((i - 2) * 156, 0), new Vector2(140));
            var img = starObj.AddComponent<UIImage>();
            img.Sprite = rate.estrellaSin;
            img.PreserveAspect = true;
            img.Color = RateUs.AccentColor;
            var b = starObj.AddComponent<UIButton>();
            b.Clicked += () => rate.StarPressed(num);
            // Must be added left to right, because StarPressed fills by index: a press on the
            // third star fills entries 0, 1 and 2.
            rate.stars.Add(b);
        }

        var cancel = Ui.Button(main, "CancelButton", RateUs.DefaultCancel, new Vector2(0.5f, 0f), new Vector2(-200, 110), new Vector2(360, 124),
            rate.CloseRateUs, ButtonStyle.Soft);
        rate.btn_cancel = Ui.LabelOf(cancel);
        var send = Ui.Button(main, "SendButton", RateUs.DefaultSend, new Vector2(0.5f, 0f), new Vector2(200, 110), new Vector2(360, 124),
            rate.SendRate, ButtonStyle.Light);
        rate.btn_send = send.Object;
        rate.btn_send_text = Ui.LabelOf(send);
        foreach (var b in new[] { cancel, send })
        {
            b.SetPivot(new Vector2(0.5f, 0f));
            // The send button is tinted after the labels' green.
            if (b == send) Ui.FaceOf(b)!.Color = SendFace;
        }

        // Replaces the component's default link. Its "market:" prefix makes StoreLinks.Open open
        // the web page as well.
        rate.urlAndroid = StoreLinks.MarketLink;
        // English has to come first, since entry 0 applies to every device and later matches
        // override it: a French device keeps English, a Spanish one ends on the entry below.
        rate.languagesTexts.Add(English());
        rate.languagesTexts.Add(Spanish());

        // After the dialog so it draws on top; outside it so the dialog's closing cannot cut it short.
        rate.thanks = Toast.Build(canvas, "RateUsThanks", new Vector2(0.5f), new Vector2(0, -120));

        return rate;
    }

    /// <summary>A pale tint of the labels' green for the send button.</summary>
    private static readonly ColorF SendFace = ColorF.FromHex(0xDDF3EA);

    public static LanguageText English() => new()
    {
        Lang = "en",
        Tittle = RateUs.DefaultTitle,
        Description = RateUs.DefaultDescription,
        Cancel = RateUs.DefaultCancel,
        Send = RateUs.DefaultSend,
        Mssg1star = RateUs.DefaultMessages[0],
        Mssg2star = RateUs.DefaultMessages[1],
        Mssg3star = RateUs.DefaultMessages[2],
        Mssg4star = RateUs.DefaultMessages[3],
        Mssg5star = RateUs.DefaultMessages[4],
    };

    /// <summary>
    /// An entry replaces all the texts together, so a field left out would show blank rather than
    /// fall back to English. Lang is compared exactly with the device's language, so "es-ES" would
    /// not match.
    /// </summary>
    public static LanguageText Spanish() => new()
    {
        Lang = "es",
        Tittle = "Valóranos",
        Description = "¿Te gusta la app? Si te ha gustado, nos encantaría que nos valoraras con 5 estrellas.",
        Cancel = "Cancelar",
        Send = "Enviar",
        Mssg1star = "Lo sentimos. Intentaremos mejorar :(",
        Mssg2star = ":( todavía tenemos mucho que mejorar. Gracias por tu opinión.",
        Mssg3star = "Vaya, aún tenemos que mejorar. Gracias por tu opinión. :)",
        Mssg4star = "Gracias por tu opinión. Nos alegra que te guste e intentaremos mejorarla :)",
        Mssg5star = "¡Genial! ¡Nos hace felices que te guste! :)",
    };

    /// <summary>The card: a heart badge before a star is chosen, a golden star badge after.</summary>
    private static Sprite CardArt(bool chosen) => Art.Get("rateus:" + (chosen ? 2 : 1), () => CardSvg(chosen), 736, 896);

    /// <summary>
    /// The 920 by 1120 view box equals the card's size in Build, and the 736 by 896 picture is 0.8
    /// of both sides, so the art is not stretched.
    /// </summary>
    private static string CardSvg(bool chosen)
    {
        string badge = chosen ? VectorArt.Hex(Theme.Accent) : VectorArt.Hex(Theme.Primary);
        string badgeDark = chosen ? VectorArt.Hex(Theme.AccentDark) : VectorArt.Hex(Theme.PrimaryDark);
        // The heart's transforms apply from right to left: its point (24, 24) moves to the origin,
        // is scaled by 3.2 and lands on (460, 196). Its tip at (24, 41) therefore ends at y = 196
        // + 17 × 3.2 = 250.4, inside the badge, which reaches down to 314.
        string symbol = chosen
            ? $"<polygon points='{Icons.StarPoints(460, 190, 74, 31)}' fill='#ffffff' stroke='#ffffff' stroke-width='8' stroke-linejoin='round'/>"
            : "<path transform='translate(460 196) scale(3.2) translate(-24 -24)' d='M24 41 C10 31 5 24 5 17 C5 11 10 7 15 7 C19 7 22 9 24 12 C26 9 29 7 33 7 C38 7 43 11 43 17 C43 24 38 31 24 41 Z' fill='#ffffff'/>";
        // Later shapes paint over earlier ones, so the order matters: shadow, card, top band,
        // badge, then symbol. The shadow sits 20 below the card and the dark circle 10 below the
        // badge, which leaves only their lower edges showing.
        return "<svg xmlns='http://www.w3.org/2000/svg' viewBox='0 0 920 1120'><defs>"
               + "<linearGradient id='band' x1='0' y1='0' x2='1' y2='1'>"
               + $"<stop offset='0' stop-color='{VectorArt.Hex(Theme.SurfaceDim)}'/><stop offset='1' stop-color='#ffffff'/></linearGradient></defs>"
               + "<rect x='10' y='40' width='900' height='1070' rx='56' fill='#000000' opacity='0.25'/>"
               + "<rect x='10' y='20' width='900' height='1070' rx='56' fill='#ffffff'/>"
               + "<path d='M10 76 A56 56 0 0 1 66 20 H854 A56 56 0 0 1 910 76 V250 C700 310 220 310 10 250 Z' fill='url(#band)'/>"
               + $"<circle cx='460' cy='196' r='128' fill='{badgeDark}'/><circle cx='460' cy='186' r='128' fill='{badge}'/>"
               + "<circle cx='460' cy='186' r='128' fill='none' stroke='#ffffff' stroke-width='10'/>"
               + symbol
               + $"<g fill='{badge}' opacity='0.5'><circle cx='270' cy='120' r='10'/><circle cx='650' cy='110' r='14'/><circle cx='700' cy='230' r='8'/><circle cx='215' cy='235' r='7'/></g>"
               + "</svg>";
    }
}

using System.Numerics;
using Quorvel.App.Analytics;
using Quorvel.App.Consent;
using Quorvel.App.Content.Pictures;
using Quorvel.App.Widgets;
using Quorvel.Engine.Core;
using Quorvel.Engine.UI;

namespace Quorvel.App.Scenes;

/// <summary>
/// The consent objects of the launch scene, both kept for the whole run: the install analytics and
/// the consent popup on its own top canvas, started long before the ad configuration arrives.
/// </summary>
public static class ConsentRig
{
    /// <summary>Link entries for the networks' policy pages; at least one per network controller.</summary>
    public const int LinkEntries = 5;

    /// <summary>
    /// Links are spaced by height plus gap, 84 + 14 = 98, so entry 0 sits at 0 and entry 4 at -392
    /// inside their container.
    /// </summary>
    public const float CardWidth = 960, CardHeight = 1600, LinkHeight = 84, LinkGap = 14;

    /// <summary>
    /// The flag is read only while building: a later change of language leaves these texts as they
    /// are.
    /// </summary>
    public static void Build(Game game, bool es)
    {
        var analytics = game.CreateObject("ZuAnaliticaController").AddComponent<ZuAnaliticaController>();
        analytics.AppID = PubliRig.IdApp;
        analytics.VersionCode = PubliRig.VersionApp;
        BuildPopup(game, es);
    }

    public static ZuGDPRPopup BuildPopup(Game game, bool es)
    {
        var canvas = Ui.Canvas(game, "ZuGDPRPopup", sortOrder: 900);
        var popup = canvas.AddComponent<ZuGDPRPopup>();
        game.KeepAcrossLoads(canvas);

        // Child 0 is the panel the popup shows and hides; the scrim takes every click meant for the app below.
        var panel = Ui.Group(canvas, "Panel");
        panel.AddComponent<UIImage>().Color = Theme.Scrim;
        var card = Ui.Card(panel, "Card", new Vector2(0.5f), Vector2.Zero, new Vector2(CardWidth, CardHeight));
        card.SetPivot(new Vector2(0.5f));

        var badge = Ui.Image(card, "Badge", new Vector2(0.5f, 1f), new Vector2(0, -100), new Vector2(130), Theme.Secondary, null, ImageShape.Ellipse);
        badge.SetPivot(new Vector2(0.5f));
        badge.RaycastTarget = false;
        Ui.Icon(badge.Object, "Shield", Icons.Shield, new Vector2(0.5f), Vector2.Zero, 76, Theme.TextLight);
        Title(card, es ? ConsentTexts.TitleEs : ConsentTexts.TitleEn);

        // The English text is the shorter: a larger size fills the same box, so no gap opens above the links.
        var general = Ui.Text(card, "TextoGeneral", es ? ConsentTexts.GeneralEs : ConsentTexts.GeneralEn, new Vector2(0.5f, 1f),
            new Vector2(0, -290), new Vector2(CardWidth - 120, 460), es ? Theme.SmallSize + 2 : Theme.BodySize, Theme.TextDark, TextAlignment.UpperLeft);
        general.SetPivot(new Vector2(0.5f, 1f));

        var links = Ui.Rect(card, "Links", new Vector2(0.5f, 1f), new Vector2(0, -780),
            new Vector2(CardWidth - 120, LinkEntries * (LinkHeight + LinkGap)));
        links.SetPivot(new Vector2(0.5f, 1f));
        for (int i = 0; i < LinkEntries; i++) LinkEntry(links, i);

        var question = Ui.Text(card, "Pregunta", es ? ConsentTexts.QuestionEs : ConsentTexts.QuestionEn, new Vector2(0.5f, 0f),
            new Vector2(0, 330), new Vector2(CardWidth - 120, 130), Theme.BodySize, Theme.TextDark, font: "bold");
        question.SetPivot(new Vector2(0.5f));

        // The two answers side by side, the same size and weight: neither is the "default".
        var accept = Answer(card, "Aceptar", es ? ConsentTexts.AcceptEs : ConsentTexts.AcceptEn, -225, popup.clickAceptar, ButtonStyle.Primary, Icons.Check);
        var reject = Answer(card, "Rechazar", es ? ConsentTexts.RejectEs : ConsentTexts.RejectEn, 225, popup.clickRechazar, ButtonStyle.Secondary, Icons.Close);

        var hint = Ui.Text(card, "Aviso", es ? ConsentTexts.ChooseEs : ConsentTexts.ChooseEn, new Vector2(0.5f, 0f), new Vector2(0, 70),
            new Vector2(CardWidth - 120, 70), Theme.SmallSize - 4, Theme.PrimaryDark, font: "bold");
        hint.SetPivot(new Vector2(0.5f));
        hint.Object.SetActive(false);

        Wide(canvas, card);

        popup.texto_general = general.Object;
        popup.pregunta = question.Object;
        popup.aceptar = accept.Object;
        popup.rechazar = reject.Object;
        popup.contenedorLinks = links;
        popup.aviso = hint.Object;
        panel.SetActive(false);
        return popup;
    }

    /// <summary>Width and height (layout units) of the card on a wide window.</summary>
    public static readonly Vector2 WideCard = new(2000, 1100);

    /// <summary>
    /// On a wide window the card is landscape and larger: the text on the left; the policy links, the question and
    /// the answers on the right.
    /// </summary>
    private static void Wide(SceneObject canvas, SceneObject card)
    {
        const float edge = 60, column = 880, top = 300;
        var wide = canvas.AddComponent<LandscapeArrangement>();
        wide.Add(card, new Vector2(0.5f), Vector2.Zero, 1.35f, WideCard);
        if (card.Find("Shadow") is { } shadow) wide.Add(shadow, new Vector2(0.5f), new Vector2(0, -14), 1, WideCard + new Vector2(8));
        var left = new Vector2(edge + column / 2, 0);
        var right = new Vector2(-(edge + column / 2), 0);
        void Put(string name, Vector2 anchor, Vector2 position, Vector2? size = null)
        {
            if (card.Find(name) is { } o) wide.Add(o, anchor, position, 1, size);
        }
        Put("Badge", new Vector2(0.5f, 1f), new Vector2(0, -100));
        Put("Title", new Vector2(0.5f, 1f), new Vector2(0, -245));
        Put("TextoGeneral", new Vector2(0, 1f), left + new Vector2(0, -top - 330), new Vector2(column, 660));
        float links = LinkEntries * (LinkHeight + LinkGap);
        Put("Links", new Vector2(1, 1f), right + new Vector2(0, -top - links / 2), new Vector2(CardWidth - 120, links));
        Put("Pregunta", new Vector2(1, 0f), right + new Vector2(0, 330), new Vector2(column, 130));
        Put("Aceptar", new Vector2(1, 0f), right + new Vector2(-225, 185));
        Put("Rechazar", new Vector2(1, 0f), right + new Vector2(225, 185));
        Put("Aviso", new Vector2(1, 0f), right + new Vector2(0, 70), new Vector2(column, 70));
    }

    private static void Title(SceneObject card, string text) =>
        Ui.Text(card, "Title", text, new Vector2(0.5f, 1f), new Vector2(0, -200), new Vector2(CardWidth - 120, 90),
            Theme.HeadingSize, Theme.TextDark, font: "bold").SetPivot(new Vector2(0.5f, 1f));

    /// <summary>A policy link: a pale pill button whose child 0 is its text, hidden until a network fills it.</summary>
    private static void LinkEntry(SceneObject links, int i)
    {
        var entry = Ui.Rect(links, "Link" + (i + 1), new Vector2(0.5f, 1f), new Vector2(0, -i * (LinkHeight + LinkGap)),
            new Vector2(CardWidth - 120, LinkHeight), new Vector2(0.5f, 1f));
        var pill = entry.AddComponent<UIImage>();
        pill.Color = Theme.SurfaceDim;
        pill.Shape = ImageShape.RoundedRectangle;
        pill.CornerRadius = LinkHeight / 2;
        entry.AddComponent<UIButton>();
        Ui.Text(entry, "Text", "", new Vector2(0f, 0.5f), new Vector2(40, 0), new Vector2(CardWidth - 260, LinkHeight - 10),
            Theme.SmallSize - 2, Theme.SecondaryDark, TextAlignment.MiddleLeft, font: "bold");
        Ui.Icon(entry, "Open", Icons.Shield, new Vector2(1f, 0.5f), new Vector2(-50, 0), 44, Theme.SecondaryDark)
            .SetPivot(new Vector2(0.5f));
        entry.SetActive(false);
    }

    private static UIButton Answer(SceneObject card, string name, string label, float x, Action click, ButtonStyle style, string icon)
    {
        var b = Ui.Button(card, name, label, new Vector2(0.5f, 0f), new Vector2(x, 185), new Vector2(420, 150), click, style, icon);
        b.SetPivot(new Vector2(0.5f));
        return b;
    }
}

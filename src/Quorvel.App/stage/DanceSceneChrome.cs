using System.Numerics;
using Quorvel.App.Content;
using Quorvel.App.Content.Pictures;
using Quorvel.App.Names;
using Quorvel.App.Shell;
using Quorvel.App.Widgets;
using Quorvel.Engine.Core;
using Quorvel.Engine.UI;

namespace Quorvel.App.Stage;

/// <summary>The controls every dance scene shares: back to the dance choice, rate, and the country chip.</summary>
public sealed class DanceSceneChrome : Component
{
    public UIButton? Back;
    public UIButton? Rate;
    public RateUs? RateUs;

    /// <summary>
    /// Builds the top bar on <paramref name="canvas"/>: back (→ <c>nav.goToDanceSelect</c>), a chip with
    /// the flag and country of <paramref name="dance"/> (none without one), and a rate button that shows the rate-us dialog. When
    /// <paramref name="rateUs"/> is null the dialog is built here too (see <see cref="RateUsDialog.Build"/>).
    /// </summary>
    public static DanceSceneChrome Build(SceneObject canvas, sceneManager nav, DanceInfo? dance, RateUs? rateUs = null)
    {
        var game = canvas.Game;
        var bar = Ui.TopBar(canvas, "DanceChrome", 140);
        var chrome = bar.AddComponent<DanceSceneChrome>();
        chrome.Back = Ui.IconButton(bar, "BackButton", Icons.Back, new Vector2(0, 0.5f), new Vector2(Theme.Margin + 62, 0), 124, nav.goToDanceSelect);
        chrome.Back.SetPivot(new Vector2(0.5f));
        // Dark like the country chip: the stages behind are bright.
        Ui.FaceOf(chrome.Back)!.Color = Theme.Scrim;
        chrome.Back.Object.GetComponent<UIImage>()!.Color = new ColorF(0, 0, 0, 0.35f);

        if (dance is not null)
        {
            var chip = Ui.Rect(bar, "CountryChip", new Vector2(0.5f), Vector2.Zero, new Vector2(560, 112));
            var pill = chip.AddComponent<UIImage>();
            pill.Color = Theme.Scrim;
            pill.Shape = ImageShape.RoundedRectangle;
            pill.CornerRadius = 56;
            pill.RaycastTarget = false;
            var flag = Ui.Image(chip, "Flag", new Vector2(0, 0.5f), new Vector2(30, 0), new Vector2(102, 68), ColorF.White, dance.Flag, ImageShape.RoundedRectangle);
            flag.CornerRadius = 12;
            flag.RaycastTarget = false;
            flag.SetPivot(new Vector2(0, 0.5f));
            Ui.Text(chip, "Country", dance.CountryName(Texts.IsSpanish(game)), new Vector2(0.5f), new Vector2(60, 0),
                new Vector2(380, 90), Theme.BodySize, Theme.TextLight, font: "bold");
        }

        chrome.RateUs = rateUs ?? RateUsDialog.Build(canvas);
        var dialog = chrome.RateUs;
        chrome.Rate = Ui.IconButton(bar, "RateButton", Icons.StarFilled, new Vector2(1, 0.5f), new Vector2(-Theme.Margin - 62, 0), 124,
            () => dialog.Object.SetActive(true), ButtonStyle.Accent);
        chrome.Rate.SetPivot(new Vector2(0.5f));
        bar.AddComponent<BackKey>().button = chrome.Back;
        // On a wide window the bar's controls are drawn larger, each kept to its place in the bar.
        var wide = bar.AddComponent<LandscapeArrangement>();
        wide.Add(chrome.Back.Object, c => LandscapeArrangement.Corner(chrome.Back.Object, c, 1, 1.3f));
        wide.Add(chrome.Rate.Object, c => LandscapeArrangement.Corner(chrome.Rate.Object, c, -1, 1.3f));
        if (bar.Find("CountryChip") is { } countryChip) wide.Add(countryChip, new Vector2(0.5f), Vector2.Zero, 1.3f);
        if (dialog.Object.Find("Card") is { } rateCard)
        {
            var r = rateCard.GetComponent<UIRect>()!;
            dialog.Object.AddComponent<LandscapeArrangement>().Add(rateCard, r.AnchorMin, r.AnchoredPosition, 1.3f);
        }
        return chrome;
    }
}

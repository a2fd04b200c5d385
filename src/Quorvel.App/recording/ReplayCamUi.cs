using System.Numerics;
using Quorvel.App.Content.Pictures;
using Quorvel.App.Hosting;
using Quorvel.App.Names;
using Quorvel.App.Shell;
using Quorvel.App.Widgets;
using Quorvel.Engine.Core;
using Quorvel.Engine.UI;
using Quorvel.Platform.Sharing;

namespace Quorvel.App.Recording;

/// <summary>
/// Puts the dance video's recorder and its screens on a dance scene's canvas: the recording
/// indicator, the "preparing" notice, the result panel (preview, watch, share, save), the error
/// view, the share panel and the full-screen player.
/// </summary>
public static class ReplayCamUi
{
    /// <summary>Canvas layers above the scene's own: the player covers everything.</summary>
    public const int PlayerSortOrder = 100;

    /// <summary>Layout units kept free at the top for the scene's bar (back, country, rate).</summary>
    public const float TopBarSpace = 210;

    /// <summary>
    /// Builds the recorder and its screens on <paramref name="canvas"/> and returns it. The recording
    /// starts with the scene. The scene's back button (when the canvas has one) also deletes the
    /// finished video.
    /// </summary>
    public static ReplayCam Attach(Game game, SceneObject canvas, SceneObject rateUsPanel)
    {
        ArgumentNullException.ThrowIfNull(game);
        ArgumentNullException.ThrowIfNull(canvas);
        var settings = game.Services.Get<AppSettings>();
        var root = Ui.Group(canvas, "ReplayCam");
        var cam = root.AddComponent<ReplayCam>();
        cam.rateUsPanel = rateUsPanel;
        cam.FfmpegPath = settings?.FfmpegPath;

        BuildOverlay(root, cam);
        BuildResultPanel(game, root, cam);
        cam.vistaError = BuildErrorView(game, root, cam);

        var share = ReplaySharePanel.Build(root);
        cam.ShareSheet = share;
        cam.Gallery = new GalleryWriter(filePrefix: "Quorvel");
        cam.GallerySaved += _ => share.Toast(Texts.Pick(game, ReplayTexts.SavedToVideos));
        cam.GalleryFailed += _ => share.Toast(Texts.Pick(game, ReplayTexts.CouldNotSave));

        var hd = HdExportView.Build(root, cam, share);
        if (root.Find("ReplayPanel/Card")?.GetComponent<UIRect>() is { } card)
        {
            var hdButton = Ui.Button(card.Object, "SaveHdButton", Texts.Pick(game, ReplayTexts.SaveInHd), new Vector2(0.5f, 0), new Vector2(0, 292),
                new Vector2(600, 100), hd.Open, ButtonStyle.Light, Icons.Check, ActionTextSize);
            hdButton.SetPivot(new Vector2(0.5f));
            if (hdButton.Object.Find("Face/Icon")?.GetComponent<UIImage>() is { } hdIcon) hdIcon.Sprite = ReplayIcons.Hd;
        }

        WideResultPanel(root);

        var playerCanvas = Ui.Canvas(game, "ReplayPlayerCanvas", PlayerSortOrder);
        cam.Player = ReplayPlayer.Build(playerCanvas, settings?.FfmpegPath);

        // The rate-us dialog (and its thank-you toast) must draw over the result panel it is offered from.
        if (rateUsPanel is { Parent: { } dialogParent })
        {
            var thanks = rateUsPanel.GetComponent<RateUs>()?.thanks?.Object;
            Restack(rateUsPanel, dialogParent);
            if (thanks is { Parent: { } toastParent }) Restack(thanks, toastParent);
        }

        if (canvas.Find("DanceChrome/BackButton")?.GetComponent<UIButton>() is { } back)
        {
            back.Clicked += cam.AtrasPulsado;
            // Leaving deletes the video: an unsaved one is asked about first.
            ReplayKeepPrompt.Build(root, cam, back);
            // Leaving mid-dance throws the recording away: that is asked about too.
            StopDancePrompt.Build(root, cam, back);
        }
        // The share sheet and the dialogs over the dance are drawn larger on a wide window too.
        if (root.Find("SharePanel/Card") is { } sheet)
        {
            float h = sheet.GetComponent<UIRect>()!.SizeDelta.Y;
            sheet.Parent!.AddComponent<LandscapeArrangement>().Add(sheet, c => new LandscapeArrangement.Place(new Vector2(0.5f, 0), new Vector2(0.5f),
                new Vector2(0, Theme.Margin + h / 2 * LandscapeArrangement.Scaled(1.3f, c)), LandscapeArrangement.Scaled(1.3f, c), sheet.GetComponent<UIRect>()!.SizeDelta));
        }
        foreach (var dialog in new[] { "StopDancePrompt/Card", "KeepPrompt/Card", "HdExport/Card" })
        {
            if (root.Find(dialog) is not { } box) continue;
            var r = box.GetComponent<UIRect>()!;
            box.Parent!.AddComponent<LandscapeArrangement>().Add(box, r.AnchorMin, r.AnchoredPosition, 1.3f);
        }
        return cam;
    }

    /// <summary>The result panel's actions share one label size, small enough that no label shrinks in either language.</summary>
    public const float ActionTextSize = Theme.SmallSize + 2;

    /// <summary>Puts a button's icon above its label, each with the button's whole width, so neither runs into the other.</summary>
    private static void IconAboveLabel(UIButton b)
    {
        var size = b.Object.GetComponent<UIRect>()!.SizeDelta;
        if (b.Object.Find("Face/Icon")?.GetComponent<UIRect>() is { } icon)
        {
            icon.AnchorMin = icon.AnchorMax = new Vector2(0.5f);
            icon.Pivot = new Vector2(0.5f);
            icon.AnchoredPosition = new Vector2(0, size.Y * 0.2f);
            icon.SizeDelta = new Vector2(size.Y * 0.36f);
        }
        if (Ui.LabelOf(b)?.Rect is { } label)
        {
            label.AnchoredPosition = new Vector2(0, -size.Y * 0.22f);
            label.SizeDelta = new Vector2(size.X - 24, size.Y * 0.4f);
        }
    }

    private static void Restack(SceneObject o, SceneObject parent)
    {
        o.SetParent(null, keepWorldPosition: false);
        o.SetParent(parent, keepWorldPosition: false);
    }

    /// <summary>A dark pill under the scene's bar with a lamp at its left: the recording's status line.</summary>
    private static (SceneObject Pill, UIImage Dot) StatusPill(SceneObject root, string name, float width, ColorF lamp)
    {
        var o = Ui.Rect(root, name, new Vector2(0, 1), new Vector2(Theme.Margin, -TopBarSpace), new Vector2(width, 84));
        var pill = o.AddComponent<UIImage>();
        pill.Color = Theme.Scrim;
        pill.Shape = ImageShape.RoundedRectangle;
        pill.CornerRadius = 42;
        pill.RaycastTarget = false;
        var dot = Ui.Image(o, "Dot", new Vector2(0, 0.5f), new Vector2(22, 0), new Vector2(38), lamp, ReplayIcons.Dot);
        dot.RaycastTarget = false;
        dot.SetPivot(new Vector2(0, 0.5f));
        return (o, dot);
    }

    private static void BuildOverlay(SceneObject root, ReplayCam cam)
    {
        var game = root.Game;
        var overlay = root.AddComponent<ReplayOverlay>();
        overlay.Cam = cam;

        var (indicator, dot) = StatusPill(root, "RecIndicator", 250, ReplayOverlay.RecordRed);
        Ui.Text(indicator, "Rec", "REC", new Vector2(0, 0.5f), new Vector2(72, 0), new Vector2(90, 70), Theme.SmallSize, Theme.TextLight,
            TextAlignment.MiddleLeft, "bold").SetPivot(new Vector2(0, 0.5f));
        var clock = Ui.Text(indicator, "Time", "0:00", new Vector2(1, 0.5f), new Vector2(-22, 0), new Vector2(90, 70), Theme.SmallSize, Theme.TextLight,
            TextAlignment.MiddleRight);
        clock.SetPivot(new Vector2(1, 0.5f));
        indicator.SetActive(false);
        overlay.Indicator = indicator;
        overlay.Dot = dot;
        overlay.Clock = clock;

        var (failed, _) = StatusPill(root, "RecFailed", 1000, Theme.TextSoft);
        overlay.FailedText = Ui.Text(failed, "Text", "", new Vector2(0, 0.5f), new Vector2(76, 0), new Vector2(900, 70), Theme.SmallSize * 0.8f,
            Theme.TextLight, TextAlignment.MiddleLeft, "bold");
        overlay.FailedText.SetPivot(new Vector2(0, 0.5f));
        failed.SetActive(false);
        overlay.Failed = failed;

        var preparing = Ui.Rect(root, "Preparing", new Vector2(0.5f, 0), new Vector2(0, 260), new Vector2(760, 120));
        var bg = preparing.AddComponent<UIImage>();
        bg.Color = Theme.Scrim;
        bg.Shape = ImageShape.RoundedRectangle;
        bg.CornerRadius = 60;
        bg.RaycastTarget = false;
        var spinner = Ui.Image(preparing, "Spinner", new Vector2(0, 0.5f), new Vector2(70, 0), new Vector2(64), Theme.Accent, ReplayIcons.Spinner);
        spinner.RaycastTarget = false;
        Ui.Text(preparing, "Label", Texts.Pick(game, ReplayTexts.Preparing), new Vector2(0.5f), new Vector2(50, 0),
            new Vector2(600, 100), Theme.BodySize, Theme.TextLight, font: "bold");
        preparing.SetActive(false);
        overlay.Preparing = preparing;
        overlay.Spinner = spinner.Object;
    }

    private static ReplayResultView BuildResultPanel(Game game, SceneObject root, ReplayCam cam)
    {
        var panel = Ui.Group(root, "ReplayPanel");
        var r = panel.GetComponent<UIRect>()!;
        // Below the scene's bar, so back and rate stay in reach.
        r.SizeDelta = new Vector2(0, -TopBarSpace);
        r.AnchoredPosition = new Vector2(0, -TopBarSpace / 2);
        var fondo = panel.AddComponent<UIImage>();
        fondo.Color = Theme.Scrim;
        cam.fondo = panel;

        var card = Ui.Card(panel, "Card", new Vector2(0.5f), new Vector2(0, 20), new Vector2(940, 1330), Theme.Surface);
        Ui.Text(card, "Title", Texts.Pick(game, ReplayTexts.Ready), new Vector2(0.5f, 1), new Vector2(0, -60),
            new Vector2(840, 110), Theme.HeadingSize, Theme.TextDark, font: "bold");

        var frame = Ui.Image(card, "PreviewFrame", new Vector2(0.5f, 1), new Vector2(0, -200), new Vector2(860, 780), Theme.TextDark,
            shape: ImageShape.RoundedRectangle);
        frame.CornerRadius = 28;
        var still = Ui.Image(frame.Object, "Preview", new Vector2(0.5f), Vector2.Zero, new Vector2(840, 760), ColorF.White);
        still.PreserveAspect = true;
        still.RaycastTarget = false;
        still.Object.SetActive(false);
        cam.preview = still.Object;
        var play = Ui.IconButton(frame.Object, "PreviewPlay", Icons.Play, new Vector2(0.5f), Vector2.Zero, 190, cam.Preview, ButtonStyle.Primary);
        play.SetPivot(new Vector2(0.5f));
        var frameButton = frame.Object.AddComponent<UIButton>();
        frameButton.Clicked += cam.Preview;

        float y = 125, w = 280, h = 170;
        var watch = Ui.Button(card, "WatchButton", Texts.Pick(game, ReplayTexts.Watch), new Vector2(0.5f, 0), new Vector2(-295, y), new Vector2(w, h),
            cam.Preview, ButtonStyle.Secondary, Icons.Play, ActionTextSize);
        var shareButton = Ui.Button(card, "ShareButton", Texts.Pick(game, ReplayTexts.Share), new Vector2(0.5f, 0), new Vector2(0, y), new Vector2(w, h),
            cam.Compartir, ButtonStyle.Primary, Icons.Share, ActionTextSize);
        var save = Ui.Button(card, "SaveButton", Texts.Pick(game, CommonTexts.Save), new Vector2(0.5f, 0), new Vector2(295, y), new Vector2(w, h),
            cam.Guardar, ButtonStyle.Accent, Icons.Check, ActionTextSize);
        if (save.Object.Find("Face/Icon")?.GetComponent<UIImage>() is { } saveIcon) saveIcon.Sprite = ReplayIcons.Download;
        foreach (var b in new[] { watch, shareButton, save })
        {
            b.SetPivot(new Vector2(0.5f));
            IconAboveLabel(b);
        }

        var view = panel.AddComponent<ReplayResultView>();
        view.Cam = cam;
        view.Still = still;
        view.PlayBadge = play.Object;
        panel.SetActive(false);
        cam.panel = panel;
        return view;
    }

    /// <summary>Width and height (layout units) of the result card on a wide window: the landscape preview beside the actions.</summary>
    public static readonly Vector2 WideCard = new(2180, 1000);

    /// <summary>
    /// On a wide window the result card is laid out landscape and larger: the title across the top, the video's
    /// (landscape) preview on the left, Watch, Share and Save with Save in HD under them on the right.
    /// </summary>
    private static void WideResultPanel(SceneObject root)
    {
        if (root.Find("ReplayPanel") is not { } panel || panel.Find("Card") is not { } card) return;
        var wide = panel.AddComponent<LandscapeArrangement>();
        wide.Add(card, new Vector2(0.5f), new Vector2(0, 20), 1.25f, WideCard);
        if (card.Find("Shadow") is { } shadow) wide.Add(shadow, new Vector2(0.5f), new Vector2(0, -14), 1, WideCard + new Vector2(8));
        const float frameW = 1120, frameH = 660, edge = 60, column = 880;
        if (card.Find("Title") is { } title) wide.Add(title, new Vector2(0.5f, 1), new Vector2(0, -115), 1, new Vector2(WideCard.X - 2 * edge, 110));
        if (card.Find("PreviewFrame") is { } frame)
        {
            wide.Add(frame, new Vector2(0, 0.5f), new Vector2(edge + frameW / 2, -50), 1, new Vector2(frameW, frameH));
            if (frame.Find("Preview") is { } still) wide.Add(still, new Vector2(0.5f), Vector2.Zero, 1, new Vector2(frameW - 20, frameH - 20));
        }
        float middle = -(edge + column / 2);
        string[] actions = ["WatchButton", "ShareButton", "SaveButton"];
        for (int i = 0; i < actions.Length; i++)
            if (card.Find(actions[i]) is { } b) wide.Add(b, new Vector2(1, 0.5f), new Vector2(middle + (i - 1) * 300, 40), 1);
        if (card.Find("SaveHdButton") is { } hd) wide.Add(hd, new Vector2(1, 0.5f), new Vector2(middle, -170), 1);
    }

    private static SceneObject BuildErrorView(Game game, SceneObject root, ReplayCam cam)
    {
        var view = Ui.Group(root, "VistaError");
        var r = view.GetComponent<UIRect>()!;
        r.SizeDelta = new Vector2(0, -TopBarSpace);
        r.AnchoredPosition = new Vector2(0, -TopBarSpace / 2);
        var scrim = view.AddComponent<UIImage>();
        scrim.Color = Theme.Scrim;

        var card = Ui.Card(view, "Card", new Vector2(0.5f), Vector2.Zero, new Vector2(900, 760), Theme.Surface);
        var icon = Ui.Image(card, "Icon", new Vector2(0.5f, 1), new Vector2(0, -70), new Vector2(140), Theme.Primary, ReplayIcons.Warning);
        icon.RaycastTarget = false;
        Ui.Text(card, "Title", Texts.Pick(game, ReplayTexts.CouldNotMake), new Vector2(0.5f, 1),
            new Vector2(0, -220), new Vector2(820, 100), Theme.HeadingSize - 8, Theme.TextDark, font: "bold");
        var detail = Ui.Text(card, "Detail", Texts.Pick(game, ReplayTexts.NotRecordedThisTime),
            new Vector2(0.5f, 1), new Vector2(0, -330), new Vector2(800, 170), Theme.BodySize, Theme.TextMuted);
        var ok = Ui.Button(card, "OkButton", "OK", new Vector2(0.5f, 0), new Vector2(0, 100), new Vector2(360, 130), () => view.SetActive(false),
            ButtonStyle.Primary);
        ok.SetPivot(new Vector2(0.5f));
        var explain = view.AddComponent<ReplayErrorView>();
        explain.Cam = cam;
        explain.Detail = detail;
        view.SetActive(false);
        return view;
    }
}

using System.Globalization;
using System.Numerics;
using Quorvel.App.Content.Pictures;
using Quorvel.App.Names;
using Quorvel.App.Widgets;
using Quorvel.Engine.Core;
using Quorvel.Engine.UI;

namespace Quorvel.App.Recording;

/// <summary>
/// The "Save in HD" dialog: a progress bar with the time left and Cancel while the HD video is made, then
/// "Saved to Videos" with the file's name, Open folder and OK (or what went wrong and OK). It is on the back stack while open: Escape cancels a
/// running export, or closes the dialog once it is done.
/// </summary>
public sealed class HdExportView : Component, IBackTarget
{
    public ReplayCam? Cam;
    public UIText? Status;
    public UIRect? BarFill;
    public UIText? ButtonLabel;
    public UIButton? MainButton;
    public UIText? Title;
    public UIText? SizeLine;

    /// <summary>Shown once the file is saved: opens the Videos folder with the file picked out.</summary>
    public UIButton? OpenFolderButton;

    /// <summary>The share panel, whose desktop actions open the folder.</summary>
    public ReplaySharePanel? Share;

    /// <summary>Seconds of the dance to film; the whole recording when null (tests make short ones).</summary>
    public double? Seconds { get; set; }

    public HdExport? Export { get; private set; }

    /// <summary>The saved file, once there is one.</summary>
    public string? SavedPath { get; private set; }

    private float _barWidth;

    /// <summary>One label size for the dialog's two buttons, so "Open folder" needs no shrinking beside OK.</summary>
    private const float ButtonTextSize = Theme.BodySize;

    /// <summary>Opens the dialog and starts the HD export of the finished recording.</summary>
    public void Open()
    {
        if (Cam?.ruta is null || Export is { IsRunning: true }) return;
        SavedPath = null;
        Object.SetActive(true);
        var export = new HdExport(Game, Cam, Cam.Gallery, Seconds);
        Export = export;
        if (SizeLine is not null) SizeLine.Text = Texts.Pick(Game, ReplayTexts.HdSize(export.Width, export.Height));
        export.Saved += path =>
        {
            SavedPath = path;
            if (Title is not null) Title.Text = Texts.Pick(Game, ReplayTexts.SavedToVideosTitle);
            SetStatus(Path.GetFileName(path));
            SetButton(Texts.Pick(Game, CommonTexts.Ok));
            SetBar(1);
            ShowDone(true);
        };
        export.Failed += reason =>
        {
            SetStatus(Texts.Pick(Game, ReplayTexts.HdFailedPrefix) + reason);
            SetButton(Texts.Pick(Game, CommonTexts.Ok));
        };
        SetButton(Texts.Pick(Game, CommonTexts.Cancel));
        if (Title is not null) Title.Text = Texts.Pick(Game, ReplayTexts.SavingInHd);
        ShowDone(false);
        SetBar(0);
        SetStatus(Texts.Pick(Game, ReplayTexts.GettingReady));
        export.Start();
    }

    public override void Update()
    {
        if (Export is not { IsRunning: true } export) return;
        SetBar((float)export.Progress);
        if (export.FramesMade >= export.TotalFrames)
        {
            SetStatus(Texts.Pick(Game, ReplayTexts.Finishing));
            return;
        }
        if (export.SecondsLeft is { } left)
        {
            int s = (int)Math.Ceiling(left);
            string time = s >= 60 ? $"{s / 60}:{s % 60:00}" : s.ToString(CultureInfo.InvariantCulture) + " s";
            SetStatus(Texts.Pick(Game, ReplayTexts.TimeLeft(export.Progress, time)));
        }
    }

    /// <summary>The button: cancels a running export (no file is left), or closes the finished dialog.</summary>
    public void Press()
    {
        if (Export is { IsRunning: true } running)
        {
            running.Cancel();
            Game.Log.Info("aaa HdExportView-1: HD export cancelled");
        }
        Export = null;
        Object.SetActive(false);
    }

    public void OnBack() => Press();

    /// <summary>Opens the saved file's folder; the dialog stays, saying how that went.</summary>
    public void OpenFolder()
    {
        if (SavedPath is not { } path || Share?.Actions is not { } actions) return;
        SetStatus(Texts.Pick(Game, ReplayTexts.OpeningFolder));
        _ = OpenFolderAsync(actions, path);
    }

    private async Task OpenFolderAsync(Platform.Sharing.DesktopFileActions actions, string path)
    {
        var game = Game;
        bool opened;
        try { opened = (await actions.OpenFolderAsync(path).ConfigureAwait(false)).Result == Platform.Sharing.ShareResult.Done; }
        catch (Exception e) when (e is IOException or InvalidOperationException or UnauthorizedAccessException) { opened = false; }
        game.MainThread.Post(() =>
        {
            if (IsDestroyed || SavedPath != path) return;
            SetStatus(opened ? Path.GetFileName(path) : Texts.Pick(game, ReplayTexts.FolderDidNotOpen(Path.GetDirectoryName(path) ?? "")));
        });
    }

    // Done: OK moves right to make room for Open folder beside it; running: Cancel alone in the middle.
    private void ShowDone(bool done)
    {
        OpenFolderButton?.Object.SetActive(done && Share?.Actions is not null);
        if (MainButton?.Object.GetComponent<UIRect>() is { } button)
            button.AnchoredPosition = new Vector2(OpenFolderButton is { Object.ActiveSelf: true } ? 220 : 0, button.AnchoredPosition.Y);
    }

    public override void OnEnable() => Game.BackStack.Push(this);

    public override void OnDisable() => Game.BackStack.Remove(this);

    public override void OnDestroy() => Export?.Cancel();

    private void SetStatus(string text)
    {
        if (Status is not null) Status.Text = text;
    }

    private void SetButton(string text)
    {
        if (ButtonLabel is not null) ButtonLabel.Text = text;
    }

    private void SetBar(float share)
    {
        if (BarFill is null) return;
        if (_barWidth <= 0) _barWidth = BarFill.SizeDelta.X;
        BarFill.SizeDelta = new Vector2(_barWidth * Math.Clamp(share, 0f, 1f), BarFill.SizeDelta.Y);
    }

    /// <summary>Builds the dialog, hidden, over <paramref name="parent"/>.</summary>
    public static HdExportView Build(SceneObject parent, ReplayCam cam, ReplaySharePanel? share = null)
    {
        var game = parent.Game;
        var dialog = Ui.Group(parent, "HdExport");
        var scrim = dialog.AddComponent<UIImage>();
        scrim.Color = Theme.Scrim;
        // Presses on the dimmed scene stop here.
        dialog.AddComponent<UIButton>();
        var view = dialog.AddComponent<HdExportView>();
        view.Cam = cam;
        view.Share = share;

        var card = Ui.Card(dialog, "Card", new Vector2(0.5f), Vector2.Zero, new Vector2(900, 760), Theme.Surface);
        view.Title = Ui.Text(card, "Title", Texts.Pick(game, ReplayTexts.SavingInHd), new Vector2(0.5f, 1), new Vector2(0, -80),
            new Vector2(800, 100), Theme.HeadingSize, Theme.TextDark, font: "bold");
        view.SizeLine = Ui.Text(card, "Size", Texts.Pick(game, ReplayTexts.HdSize(1080, 1920)),
            new Vector2(0.5f, 1), new Vector2(0, -165), new Vector2(800, 60), Theme.SmallSize, Theme.TextMuted);
        var track = Ui.Image(card, "BarTrack", new Vector2(0.5f, 1), new Vector2(0, -255), new Vector2(760, 44), Theme.TextMuted.WithAlpha(0.25f), shape: ImageShape.RoundedRectangle);
        track.CornerRadius = 22;
        var fill = Ui.Image(track.Object, "BarFill", new Vector2(0, 0.5f), Vector2.Zero, new Vector2(760, 44), Theme.Primary, shape: ImageShape.RoundedRectangle);
        fill.CornerRadius = 22;
        var fillRect = fill.Object.GetComponent<UIRect>()!;
        fillRect.Pivot = new Vector2(0, 0.5f);
        view.BarFill = fillRect;
        view.Status = Ui.Text(card, "Status", "", new Vector2(0.5f, 1), new Vector2(0, -360), new Vector2(820, 100), Theme.SmallSize, Theme.TextDark);
        var button = Ui.Button(card, "HdCancelButton", Texts.Pick(game, CommonTexts.Cancel), new Vector2(0.5f, 0), new Vector2(0, 95),
            new Vector2(420, 130), view.Press, ButtonStyle.Secondary, fontSize: ButtonTextSize);
        view.MainButton = button;
        view.ButtonLabel = button.Object.GetComponentsInChildren<UIText>().FirstOrDefault();
        var open = Ui.Button(card, "HdOpenFolderButton", Texts.Pick(game, ReplayTexts.OpenFolder), new Vector2(0.5f, 0), new Vector2(-220, 95),
            new Vector2(420, 130), view.OpenFolder, ButtonStyle.Primary, fontSize: ButtonTextSize);
        open.Object.SetActive(false);
        view.OpenFolderButton = open;
        dialog.SetActive(false);
        return view;
    }
}

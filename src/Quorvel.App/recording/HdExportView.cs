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
/// where it was saved (or what went wrong) and OK. It is on the back stack while open: Escape cancels a
/// running export, or closes the dialog once it is done.
/// </summary>
public sealed class HdExportView : Component, IBackTarget
{
    public ReplayCam? Cam;
    public UIText? Status;
    public UIRect? BarFill;
    public UIText? ButtonLabel;

    /// <summary>Seconds of the dance to film; the whole recording when null (tests make short ones).</summary>
    public double? Seconds { get; set; }

    public HdExport? Export { get; private set; }

    /// <summary>The saved file, once there is one.</summary>
    public string? SavedPath { get; private set; }

    private float _barWidth;

    /// <summary>Opens the dialog and starts the HD export of the finished recording.</summary>
    public void Open()
    {
        if (Cam?.ruta is null || Export is { IsRunning: true }) return;
        SavedPath = null;
        Object.SetActive(true);
        var export = new HdExport(Game, Cam, Cam.Gallery, Seconds);
        Export = export;
        export.Saved += path =>
        {
            SavedPath = path;
            SetStatus(Texts.Pick(Game, ReplayTexts.SavedInHd(Path.GetFileName(path))));
            SetButton(Texts.Pick(Game, CommonTexts.Ok));
            SetBar(1);
        };
        export.Failed += reason =>
        {
            SetStatus(Texts.Pick(Game, ReplayTexts.HdFailedPrefix) + reason);
            SetButton(Texts.Pick(Game, CommonTexts.Ok));
        };
        SetButton(Texts.Pick(Game, CommonTexts.Cancel));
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
    public static HdExportView Build(SceneObject parent, ReplayCam cam)
    {
        var game = parent.Game;
        var dialog = Ui.Group(parent, "HdExport");
        var scrim = dialog.AddComponent<UIImage>();
        scrim.Color = Theme.Scrim;
        // Presses on the dimmed scene stop here.
        dialog.AddComponent<UIButton>();
        var view = dialog.AddComponent<HdExportView>();
        view.Cam = cam;

        var card = Ui.Card(dialog, "Card", new Vector2(0.5f), Vector2.Zero, new Vector2(900, 760), Theme.Surface);
        Ui.Text(card, "Title", Texts.Pick(game, ReplayTexts.SavingInHd), new Vector2(0.5f, 1), new Vector2(0, -80),
            new Vector2(800, 100), Theme.HeadingSize, Theme.TextDark, font: "bold");
        Ui.Text(card, "Size", Texts.Pick(game, ReplayTexts.HdSize),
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
            new Vector2(420, 130), view.Press, ButtonStyle.Secondary);
        view.ButtonLabel = button.Object.GetComponentsInChildren<UIText>().FirstOrDefault();
        dialog.SetActive(false);
        return view;
    }
}
